/*
 * Checks that content paths cannot reach files beyond the content folder or files that are not
 * plain ones, and that oversized images are refused. Plant prepares an outside folder and one kind
 * of link or pipe, then the theory loads a scene naming it and expects the error at that place in
 * the scene. The tests create symbolic links and use /dev/zero and mkfifo, so they need a
 * Unix-like system.
 */
using System.Diagnostics;

namespace Lamplit.Engine.Tests.Content;

/// <summary>Every file a content path names is read only if it is a plain file inside the content folder.</summary>
public class ContentFileKindTests : IDisposable
{
    private const string ProbeHead = "objects:\n  - name: A\n    components:\n      - type: CtProbe\n";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this folder and the outside
    /// one are fresh every time and Dispose removes both.
    /// </summary>
    private readonly TempContent content = new();
    private readonly string outside = Directory.CreateTempSubdirectory("lamplit-outside-").FullName;

    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(outside, recursive: true);
    }

    private string In(string rel) => Path.Combine(content.Root, rel);

    /// <summary>
    /// The text selects the kind of file to plant and must match the theory's first argument
    /// exactly; an unknown text plants nothing, and the load would then fail for another reason.
    /// </summary>
    private void Plant(string what)
    {
        File.WriteAllText(Path.Combine(outside, "p.yaml"), "objects:\n  - name: FromOutside\n");
        File.WriteAllText(Path.Combine(outside, "a.yaml"), "type: CtAsset\ntitle: secret\n");
        Directory.CreateDirectory(In("prefabs"));
        Directory.CreateDirectory(In("events"));
        switch (what)
        {
            case "an include that links out": File.CreateSymbolicLink(In("prefabs/p.yaml"), Path.Combine(outside, "p.yaml")); break;
            case "an include in a folder that links out": Directory.Delete(In("prefabs")); Directory.CreateSymbolicLink(In("prefabs"), outside); break;
            // /dev/zero never ends, so a loader that read it before checking the link would not
            // finish.
            case "an asset that links to a device": File.CreateSymbolicLink(In("events/a.yaml"), "/dev/zero"); break;
            case "an asset that links out": File.CreateSymbolicLink(In("events/a.yaml"), Path.Combine(outside, "a.yaml")); break;
            case "an asset that is a pipe":
                // Waiting for mkfifo ensures the pipe exists before the load. Opening a pipe to
                // read normally blocks until something writes to it, so a missing check would show
                // as a hang.
                using (var p = Process.Start("mkfifo", In("events/a.yaml"))) p.WaitForExit();
                break;
        }
    }

    [Theory]
    [InlineData("an include that links out", "objects:\n  - include: prefabs/p.yaml\n", 2, 14, "leads out of the content folder")]
    [InlineData("an include in a folder that links out", "objects:\n  - include: prefabs/p.yaml\n", 2, 14, "leads out of the content folder")]
    [InlineData("an asset that links to a device", ProbeHead + "        asset: events/a.yaml\n", 5, 16, "leads out of the content folder")]
    [InlineData("an asset that links out", ProbeHead + "        asset: events/a.yaml\n", 5, 16, "leads out of the content folder")]
    [InlineData("an asset that is a pipe", ProbeHead + "        asset: events/a.yaml\n", 5, 16, "not a plain file")]
    public void IsRefusedWhereItIsNamed(string what, string scene, int line, int column, string words)
    {
        Plant(what);
        content.Write("scenes/test.yaml", scene);
        var e = Assert.Throws<ContentException>(() => content.Library().LoadScene("test"));
        // The position is that of the path in the scene: column 14 follows "  - include: ", and 16
        // follows eight spaces and "asset: ".
        Assert.True(("scenes/test.yaml", line, column) == (e.File, e.Line, e.Column), $"{what}: {e.Message}");
        Assert.Contains(words, e.Reason);
    }

    [Fact]
    public void ALinkThatStaysInside_IsFollowed()
    {
        content.Write("events/real.yaml", "type: CtAsset\ntitle: inside\n");
        // The target is relative to the link's own folder, so it resolves to events/real.yaml and
        // stays inside.
        File.CreateSymbolicLink(In("events/a.yaml"), "real.yaml");
        content.Write("scenes/test.yaml", ProbeHead + "        asset: events/a.yaml\n");
        var scene = content.Library().LoadScene("test");
        Assert.Equal("inside", ((CtAsset)scene.Roots[0].GetComponent<CtProbe>()!.asset!).title);
    }

    /// <summary>
    /// Each case exceeds the limit in one dimension only, so width and height are both checked;
    /// 16,385 is one more than 16,384.
    /// </summary>
    [Theory]
    [InlineData(100_000, 4)]
    [InlineData(4, 16_385)]
    public void AnImageLargerThanAnyTexture_IsRefusedBeforeItIsDecoded(int w, int h)
    {
        content.WriteBytes("textures/huge.png", TempContent.Png(w, h));
        var e = Assert.Throws<ContentException>(() => content.Library().LoadAsset<Texture>("textures/huge.png"));
        Assert.Equal("textures/huge.png", e.File);
        // The reason must quote the size, which shows the refusal came from the dimensions and not
        // from some other fault in the image.
        Assert.Contains($"{w} x {h} pixels", e.Reason);
    }
}
