/*
 * Exercises translated labels, the version text and fallback fonts in a headless runtime that
 * reads from a temporary game-data folder. A test first puts its table or font files on disk
 * through TranslationFolder, then builds a Scene by hand, hands it to the runtime with AddScene,
 * steps the host, and checks label text, fallback names or the captured log. The files have to be
 * there before AddScene, because the importer and the font loader read them as their scene comes
 * up. The last test needs no runtime and checks string objects directly.
 */
namespace Lamplit.Game.Tests.Localization;

public class TranslationBehaviourTests
{
    /// <summary>
    /// Links an asset to its table row: the same guid stands in the row's id column and in the
    /// asset's guid, and the lookup depends on the two being equal.
    /// </summary>
    private const string Id = "0f8fad5b-d9cb-469f-a165-70867728950e";

    /// <summary>
    /// Puts the label and its translation on one object and returns both, so a test can follow the
    /// text. A null so gives a translation without an asset. textLabel is not set here, because the
    /// component has to find the label by itself.
    /// </summary>
    private static (TextLabel label, TextTranslation tr) Label(Scene scene, string authored, GlobalVariableStringAsset? so, string front = "", string back = "")
    {
        var o = scene.CreateObject("Label");
        var label = o.AddComponent<TextLabel>();
        label.text = authored;
        var tr = o.AddComponent<TextTranslation>();
        tr.stringSO = so;
        tr.frontString = front;
        tr.backString = back;
        return (label, tr);
    }

    [Fact]
    public void TextTranslationPutsTheTranslationBetweenItsFrontAndBack_OrLeavesTheAuthoredText()
    {
        using var f = new TranslationFolder();
        // Three lines: a header, a row whose data1 is "Hello" under Id, and a row with an empty
        // data1 under a fresh guid that no label here refers to.
        f.Write("t.csv", $"memo1,memo2,id,data1,data2,data3,data4\nroom,-,{Id},Hello,-,-,-\nempty,-,{Guids.New()},,-,-,-\n");
        var scene = new Scene("ui");
        scene.CreateObject("CSVImporter").AddComponent(new CSVImporter { fileNames = ["t.csv"] }, runHooks: false);
        var translated = Label(scene, "authored", new GlobalVariableStringAsset { guid = Id }, "[", "]");
        // Two ways to have no translation: an asset whose guid matches no row, and no asset at
        // all. Both must leave the authored text, without front or back strings around it.
        var noRow = Label(scene, "authored", new GlobalVariableStringAsset());
        var noAsset = Label(scene, "authored", null);
        f.Runtime.AddScene(scene);
        Assert.Equal("authored", translated.label.text); // set when it starts, before its first frame
        f.Host.Step();
        Assert.Equal("[Hello]", translated.label.text);
        Assert.Equal("authored", noRow.label.text);
        Assert.Equal("authored", noAsset.label.text);
        // Nothing above assigned textLabel, so this shows that the component picked up the
        // TextLabel on its own object.
        Assert.Same(translated.label, translated.tr.textLabel);
    }

    [Fact]
    public void AnEmptyTranslationLeavesTheAuthoredText()
    {
        using var f = new TranslationFolder();
        // The row exists and its id matches, but data1 is empty. This is a different case from a
        // missing row, and the table has no header line here.
        f.Write("t.csv", $"empty,-,{Id},,-,-,-\n");
        var scene = new Scene("ui");
        scene.CreateObject("CSVImporter").AddComponent(new CSVImporter { fileNames = ["t.csv"] }, runHooks: false);
        // The brackets make a mistake visible: if the empty translation were applied, the label
        // would read "[]" instead of "authored".
        var (label, _) = Label(scene, "authored", new GlobalVariableStringAsset { guid = Id }, "[", "]");
        f.Runtime.AddScene(scene);
        f.Host.Step();
        Assert.Equal("authored", label.text);
    }

    [Fact]
    public void WithoutAnImporterTheLabelKeepsItsText()
    {
        using var f = new TranslationFolder();
        var scene = new Scene("ui");
        var (label, _) = Label(scene, "authored", new GlobalVariableStringAsset { guid = Id });
        f.Runtime.AddScene(scene);
        f.Host.Step();
        Assert.Equal("authored", label.text);
        // A missing importer is reported as an error in the log and not thrown, so the step above
        // completes and the label survives.
        Assert.Contains(f.Log, e => e.Level == LogLevel.Error && e.Text.StartsWith("CSVImporter"));
    }

    [Fact]
    public void VersionTextShowsVerAndTheBuildVersion()
    {
        using var f = new TranslationFolder();
        f.Runtime.Version = "1.0.2";
        var scene = new Scene("ui");
        var label = scene.CreateObject("Version").AddComponent<TextLabel>();
        var v = label.SceneObject.AddComponent<versionTextScript>();
        v.versionText = label;
        f.Runtime.AddScene(scene);
        f.Host.Step();
        // The text is the prefix "ver" joined straight to Runtime.Version, with no space: "1.0.2"
        // gives "ver1.0.2".
        Assert.Equal("ver1.0.2", label.text);
    }

    /// <summary>The font the demo's translation ships, found from this source file's place in the repository.</summary>
    [Fact]
    public void FontBundleFontsBecomeFallbacksInFileNameOrder_ABadFileIsNamedAndPassedOver()
    {
        using var f = new TranslationFolder();
        var bundle = Path.Combine(f.Root, "Translation", "font");
        Directory.CreateDirectory(bundle);
        var font = File.ReadAllBytes(TranslationFolder.ShippedFont());
        // b is written before a, and a has an upper-case extension. The expected order a, b
        // therefore needs sorting by name and an extension match that ignores case. Both files
        // hold the same font, so the fallback names can come only from the file names.
        File.WriteAllBytes(Path.Combine(bundle, "b.ttf"), font);
        File.WriteAllBytes(Path.Combine(bundle, "a.TTF"), font);
        // Four bytes that are no font must cost one error and not stop the others from loading.
        // The text file after it must be skipped silently, or the single-error check below would
        // fail.
        File.WriteAllBytes(Path.Combine(bundle, "broken.ttf"), [1, 2, 3, 4]);
        File.WriteAllText(Path.Combine(bundle, "readme.txt"), "not a font");
        var target = Font.Builtin("talk");
        var scene = new Scene("ui");
        scene.CreateObject("Fonts").AddComponent(new FontBundleLoader { targetFontAsset = target }, runHooks: false);
        f.Runtime.AddScene(scene);
        f.Host.Step();
        Assert.Equal(["a", "b"], target.Fallbacks.Select(x => x.Name));
        // The logged path is joined with forward slashes, so the expected text is written out by
        // hand and not built with Path.Combine.
        Assert.Contains($"hoge:{f.Root}/Translation/font", f.Log.Select(e => e.Text));
        var err = Assert.Single(f.Log, e => e.Level == LogLevel.Error);
        Assert.Contains("broken.ttf", err.Text);
    }

    [Fact]
    public void NoBundleAddsNothingAndSaysNothing_NoTargetMeansEveryLabel()
    {
        using var f = new TranslationFolder();
        var target = Font.Builtin("talk");
        var scene = new Scene("ui");
        scene.CreateObject("Fonts").AddComponent(new FontBundleLoader { targetFontAsset = target }, runHooks: false);
        f.Runtime.AddScene(scene);
        f.Host.Step();
        Assert.Empty(target.Fallbacks);
        // A missing bundle folder is a normal state: lines at Info level may appear, but no
        // warning or error.
        Assert.DoesNotContain(f.Log, e => e.Level != LogLevel.Info);

        var bundle = Path.Combine(f.Root, "Translation", "font");
        Directory.CreateDirectory(bundle);
        File.Copy(TranslationFolder.ShippedFont(), Path.Combine(bundle, "x.ttf"));
        var second = new Scene("second");
        // No targetFontAsset is set, so the font goes to the runtime's shared UIFonts. The bundle
        // was made after the first scene loaded, so this second loader is the one that finds it.
        second.CreateObject("Fonts").AddComponent(new FontBundleLoader(), runHooks: false);
        f.Runtime.AddScene(second);
        f.Host.Step();
        Assert.Equal(["x"], UIFonts.For(f.Runtime).Fallbacks.Select(x => x.Name));
    }

    [Fact]
    public void BundleFontsThatLeadOutOfTheGameData_AreLeftOut_AndABundleFolderThatDoes_IsNotRead()
    {
        using var f = new TranslationFolder();
        var outside = Directory.CreateTempSubdirectory("lamplit-outside-").FullName;
        var bundle = Path.Combine(f.Root, "Translation", "font");
        Directory.CreateDirectory(bundle);
        File.Copy(TranslationFolder.ShippedFont(), Path.Combine(bundle, "a.ttf"));
        File.Copy(TranslationFolder.ShippedFont(), Path.Combine(outside, "x.ttf"));
        // The link points to a real, loadable font, so it can be refused only for where it leads
        // and not for its content.
        File.CreateSymbolicLink(Path.Combine(bundle, "b.ttf"), Path.Combine(outside, "x.ttf"));
        // /dev/zero never ends, so the link has to be refused before its content is read; reading
        // to the end would hang the test.
        File.CreateSymbolicLink(Path.Combine(bundle, "c.ttf"), "/dev/zero");
        // a.ttf is an ordinary file inside the bundle, yet the list below is expected to be empty:
        // a linked a-Bold.ttf beside it keeps a.ttf out as well.
        File.CreateSymbolicLink(Path.Combine(bundle, "a-Bold.ttf"), Path.Combine(outside, "x.ttf"));
        var target = Font.Builtin("talk");
        var scene = new Scene("ui");
        scene.CreateObject("Fonts").AddComponent(new FontBundleLoader { targetFontAsset = target }, runHooks: false);
        f.Runtime.AddScene(scene);
        f.Host.Step();
        Assert.Empty(target.Fallbacks);
        // Three links lead outside, and three errors are expected, each with "inside" in its text.
        Assert.Equal(3, f.Log.Count(e => e.Level == LogLevel.Error));
        Assert.All(f.Log.Where(e => e.Level == LogLevel.Error), e => Assert.Contains("inside", e.Text));

        // The whole bundle folder a link to somewhere else: nothing of it is read.
        using var g = new TranslationFolder();
        // The link takes the place of the font folder itself. Its target still holds x.ttf, a good
        // font, so an empty fallback list shows that the folder was not read through the link.
        Directory.CreateSymbolicLink(Path.Combine(g.Root, "Translation", "font"), Path.Combine(outside));
        var other = Font.Builtin("talk");
        var s2 = new Scene("ui");
        s2.CreateObject("Fonts").AddComponent(new FontBundleLoader { targetFontAsset = other }, runHooks: false);
        g.Runtime.AddScene(s2);
        g.Host.Step();
        Assert.Empty(other.Fallbacks);
        Assert.Contains(g.Log, e => e.Level == LogLevel.Error && e.Text.Contains("leads out of the game-data folder"));
        // This folder lies outside both game-data roots, so disposing f and g does not remove it.
        Directory.Delete(outside, recursive: true);
    }

    [Fact]
    public void AFileWhereTheBundleFolderShouldBeIsABundleThatCannotBeLoaded()
    {
        using var f = new TranslationFolder();
        // A plain file takes the path where the bundle folder is expected, so the path exists but
        // cannot be listed as a folder.
        File.WriteAllBytes(Path.Combine(f.Root, "Translation", "font"), [0x55, 0x6E, 0x69, 0x74, 0x79]);
        var target = Font.Builtin("talk");
        var scene = new Scene("ui");
        scene.CreateObject("Fonts").AddComponent(new FontBundleLoader { targetFontAsset = target }, runHooks: false);
        f.Runtime.AddScene(scene);
        f.Host.Step();
        Assert.Empty(target.Fallbacks);
        // The failure gives two lines: a fixed message at Info level, and one error that names the
        // path.
        Assert.Contains(f.Log, e => e.Level == LogLevel.Info && e.Text == "Failed to load AssetBundle!");
        var err = Assert.Single(f.Log, e => e.Level == LogLevel.Error);
        Assert.Contains($"{f.Root}/Translation/font", err.Text);
    }

    [Fact]
    public void ANewStringObjectHasItsOwnGuid()
    {
        var a = new MyStringObject();
        var b = new MyStringObject();
        // The guid is made when the object is constructed, so two new objects are valid at once
        // and never share a key.
        Assert.True(Guids.IsValid(a.guid));
        Assert.NotEqual(a.guid, b.guid);
        Assert.Equal("", new TestMystring().MyStringObject.text);
    }
}
