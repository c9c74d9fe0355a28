/*
 * Checks how MySaveStore<T> writes and reads values in a real save folder, and how it reports
 * missing keys and refused file names. Its calls take only a key and a file name, so each test
 * opens a StateWorld first to supply the folder and the error log.
 */
namespace Lamplit.Game.Tests.State;

public class MySaveStoreTests
{
    /// <summary>
    /// b is declared before a so that the JSON text shows declaration order; sorting by name would
    /// put a first.
    /// </summary>
    private struct Sample
    {
        public int b;
        public string a;
        public EventAsset.StateType c;
        public float d;
    }

    [Fact]
    public void PrimitivesAreStoredAsThemselves_AndRecordsAsJsonTextInFieldOrder()
    {
        using var w = new StateWorld();
        MySaveStore<bool>.Save("b", true, "");
        MySaveStore<int>.Save("i", -4, "");
        MySaveStore<float>.Save("f", 2.5f, "Lamplit_option.svd");
        MySaveStore<string>.Save("s", "text", "");
        MySaveStore<Sample>.Save("r", new Sample { b = 1, a = "x", c = EventAsset.StateType.Complete, d = 0.5f }, "");

        // Reads through SaveLibrary with typed calls, which shows the stored type of each value
        // and not merely that the store can read its own output.
        var lib = new SaveLibrary(w.Folder);
        Assert.True(lib.LoadBool("b"));
        Assert.Equal(-4, lib.LoadInt("i"));
        Assert.Equal(2.5f, lib.LoadFloat("f", "Lamplit_option.svd"));
        Assert.Equal("text", lib.LoadString("s"));
        Assert.Equal("{\"b\":1,\"a\":\"x\",\"c\":2,\"d\":0.5}", lib.LoadString("r"));

        Assert.True(MySaveStore<bool>.Load("b", ""));
        Assert.Equal(-4, MySaveStore<int>.Load("i", ""));
        Assert.Equal(2.5f, MySaveStore<float>.Load("f", "Lamplit_option.svd"));
        Assert.Equal("text", MySaveStore<string>.Load("s", ""));
        var back = MySaveStore<Sample>.Load("r", "");
        Assert.Equal((1, "x", EventAsset.StateType.Complete, 0.5f), (back.b, back.a, back.c, back.d));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void LoadingAMissingKey_LogsIt_AndGivesTheDefault()
    {
        using var w = new StateWorld();
        Assert.False(MySaveStore<bool>.checkKey("nope", ""));
        Assert.False(MySaveStore<bool>.Load("nope", ""));
        MySaveStore<int>.Save("there", 1, "");
        Assert.Equal(0f, MySaveStore<float>.Load("nope", "Lamplit_option.svd"));
        Assert.Equal(0, MySaveStore<int>.Load("nope", ""));
        // One entry for each of the three Load calls on a missing key. checkKey adds none, so it
        // can be used to ask first without logging an error.
        Assert.Equal(new[] { "not found load key:nope", "not found load key:nope", "not found load key:nope" }, w.Errors);
        Assert.True(MySaveStore<int>.checkKey("there", ""));
        // Keys belong to one file: the same key is not found under another file name.
        Assert.False(MySaveStore<int>.checkKey("there", "Lamplit_option.svd"));
    }

    [Fact]
    public void ABadFileName_IsRefusedWithAnError_AndWritesNothing()
    {
        using var w = new StateWorld();
        MySaveStore<int>.Save("k", 1, "../outside.svd");
        Assert.False(MySaveStore<int>.checkKey("k", "../outside.svd"));
        Assert.Contains(w.Errors, e => e.Contains("refused"));
        // Looks beside the save folder, where the name would lead if it were simply joined to the
        // folder path.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(w.Folder)!, "outside.svd")));
    }
}
