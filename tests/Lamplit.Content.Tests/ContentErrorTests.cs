/*
 * Loads small faulty content folders and checks that the ContentException names the right file,
 * line, column and reason. The bad-file theory is driven by the Cases table: CaseNames yields the
 * names, and the test looks the case up, writes its files and loads the scene "test". The other
 * tests cover calls that need a different check: several faults in one load, a runtime or cache
 * that must survive a failed load, wrong asset types, and a fault that only warns.
 */
namespace Lamplit.Engine.Tests.Content;

/// <summary>
/// Each test builds its own TempContent, so files written by one case are not there for the next.
/// </summary>
public class ContentErrorTests
{
    /// <summary>
    /// The path that LoadScene("test") resolves to; a case whose main file were stored elsewhere
    /// would only report a missing scene.
    /// </summary>
    private const string Scene = "scenes/test.yaml";

    /// <summary>A small bad content folder and where its first fault must be reported.</summary>
    public sealed record Case(string Name, (string Path, string Text)[] Files, string File, int Line, int Column, params string[] Words)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Shorthand for a file stored at the scene path, used for the one scene each case needs.
    /// </summary>
    private static (string, string) S(string text) => (Scene, text);

    private const string ProbeHead = "objects:\n  - name: A\n    components:\n      - type: CtProbe\n";
    private const string ValuesHead = "objects:\n  - name: A\n    components:\n      - type: CtValues\n";

    /// <summary>
    /// Positions count from 1, and the column shows what is at fault: an unknown field is reported
    /// at its key, a bad value at the value. "        valeu: 3" gives column 9, after eight spaces,
    /// while "        value: lots" gives 16, after eight spaces and the seven characters of "value:
    /// ". File need not be the scene: a fault inside a referenced asset or include is reported in
    /// that file, whereas a path that cannot be found is reported where it is written. Changing the
    /// indentation or a head constant shifts the expected numbers.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("misspelt field", [S(ProbeHead + "        valeu: 3\n")], Scene, 5, 9, "'valeu' is not a field of CtProbe", "did you mean 'value'"),
        new("unknown type", [S("objects:\n  - name: A\n    components:\n      - type: CtProbee\n")], Scene, 4, 15, "unknown type 'CtProbee'", "'CtProbe'"),
        new("wrong value type", [S(ProbeHead + "        value: lots\n")], Scene, 5, 16, "CtProbe.value", "'lots' is not an int", "expected a whole number"),
        new("fraction for an int", [S(ProbeHead + "        value: 1.5\n")], Scene, 5, 16, "not a whole number"),
        new("list for a bool", [S(ValuesHead + "        flag: [1]\n")], Scene, 5, 15, "a list is not a bool", "expected true or false"),
        new("out of range", [S(ValuesHead + "        small: 256\n")], Scene, 5, 16, "out of range for byte", "0 to 255"),
        new("misspelt enum member", [S(ValuesHead + "        mood: Angy\n")], Scene, 5, 15, "'Angy' is not a CtMood", "did you mean 'Angry'"),
        new("short vector", [S("objects:\n  - name: A\n    position: [1, 2]\n")], Scene, 3, 15, "2 numbers", "[x, y, z]"),
        new("bad colour", [S(ValuesHead + "        color: \"#12345\"\n")], Scene, 5, 16, "not a colour", "#rrggbb"),
        new("null for a string", [S(ValuesHead + "        text: ~\n")], Scene, 5, 15, "null is not allowed", "expected a string"),
        new("property, not field", [S(ValuesHead + "        Property: 3\n")], Scene, 5, 9, "'Property' is a property of CtValues", "expected a field"),
        new("read-only field", [S(ProbeHead + "        calls: []\n")], Scene, 5, 9, "'calls' of CtProbe is read-only"),
        new("misspelt object setting", [S("objects:\n  - name: A\n    positon: [1, 2, 3]\n")], Scene, 3, 5, "'positon' is not an object setting", "did you mean 'position'"),
        new("object without name", [S("objects:\n  - tag: x\n")], Scene, 2, 5, "has no name"),
        new("unknown layer", [S("objects:\n  - name: A\n    layer: Walls\n")], Scene, 3, 12, "'Walls' is not a layer name"),
        new("duplicate key", [S("objects:\n  - name: A\n    name: B\n")], Scene, 3, 5, "'name' appears twice"),
        new("dangling object path", [S("objects:\n  - name: Room\n  - name: A\n    components:\n      - type: CtProbe\n        obj: {object: \"Room/Tabel\"}\n")],
            Scene, 6, 23, "CtProbe.obj", "'Room' has no child 'Tabel'"),
        new("dangling root", [S(ProbeHead + "        obj: {object: Nowhere}\n")], Scene, 5, 23, "no root object 'Nowhere'"),
        new("ambiguous path", [S("objects:\n  - name: Room\n  - name: Room\n  - name: A\n    components:\n      - type: CtProbe\n        obj: {object: Room}\n")],
            Scene, 7, 23, "2 objects have the path 'Room'"),
        new("text for an object reference", [S(ProbeHead + "        obj: Room\n")], Scene, 5, 14, "is a text, not a reference to a SceneObject", "{object:"),
        new("component missing on the object", [S(ProbeHead + "        other: {object: A, type: CtValues}\n")], Scene, 5, 34, "CtValues does not fit a field of type CtProbe"),
        new("no such component", [S("objects:\n  - name: B\n" + ProbeHead[9..] + "        other: {object: B}\n")], Scene, 6, 25, "'B' has no CtProbe component"),
        new("missing asset file", [S(ProbeHead + "        asset: events/nope.yaml\n")], Scene, 5, 16, "'events/nope.yaml' not found"),
        new("misspelt asset file", [S(ProbeHead + "        asset: events/arival.yaml\n"), ("events/arrival.yaml", "type: CtAsset\n")], Scene, 5, 16, "not found", "did you mean 'events/arrival.yaml'"),
        new("asset path leaving the folder", [S(ProbeHead + "        asset: ../outside.yaml\n")], Scene, 5, 16, "leaves the content folder"),
        new("asset of another type", [S(ProbeHead + "        asset: events/o.yaml\n"), ("events/o.yaml", "type: CtOtherAsset\n")], Scene, 5, 16, "'events/o.yaml' holds a CtOtherAsset; expected a CtAsset"),
        new("fault inside a referenced asset", [S(ProbeHead + "        asset: events/bad.yaml\n"), ("events/bad.yaml", "type: CtAsset\ntitel: x\n")], "events/bad.yaml", 2, 1, "did you mean 'title'"),
        new("asset referring to a scene object", [("events/a.yaml", "type: CtAsset\nparent: {object: Room}\n"), S(ProbeHead + "        asset: events/a.yaml\n")], "events/a.yaml", 2, 10, "cannot refer to scene objects"),
        new("component type in an asset file", [("events/a.yaml", "type: CtProbe\n"), S(ProbeHead + "        asset: events/a.yaml\n")], "events/a.yaml", 1, 7, "'CtProbe' is a component", "expected a data asset type"),
        new("field of view of 180", [S("objects:\n  - name: V\n    components:\n      - type: VirtualCamera\n        fieldOfView: 180\n")], Scene, 5, 22, "VirtualCamera.fieldOfView", "180 degrees is not a field of view", "less than 180"),
        new("field of view of 0", [S("objects:\n  - name: V\n    components:\n      - {type: VirtualCamera, fieldOfView: 0}\n")], Scene, 4, 44, "VirtualCamera.fieldOfView", "more than 0"),
        new("negative field of view", [S("objects:\n  - name: V\n    components:\n      - {type: VirtualCamera, fieldOfView: -30}\n")], Scene, 4, 44, "VirtualCamera.fieldOfView"),
        new("YAML syntax error", [S("objects:\n  - name: 'A\n")], Scene, 2, 11, "YAML syntax error"),
        new("unclosed flow list", [S("objects:\n  - name: A\n    scale: [1, 2\n    tag: x\n")], Scene, 3, 12, "YAML syntax error", "not closed"),
        new("include cycle", [S("objects:\n  - include: prefabs/a.yaml\n"), ("prefabs/a.yaml", "objects:\n  - include: prefabs/b.yaml\n"), ("prefabs/b.yaml", "objects:\n  - name: B\n  - include: prefabs/a.yaml\n")],
            "prefabs/b.yaml", 3, 14, "include cycle", "prefabs/a.yaml -> prefabs/b.yaml -> prefabs/a.yaml"),
        new("missing include", [S("objects:\n  - include: prefabs/none.yaml\n")], Scene, 2, 14, "'prefabs/none.yaml' not found"),
        new("include beside object settings", [S("objects:\n  - include: prefabs/a.yaml\n    name: X\n"), ("prefabs/a.yaml", "objects: []\n")], Scene, 3, 5, "cannot stand beside include"),
        new("including an asset file", [S("objects:\n  - include: events/a.yaml\n"), ("events/a.yaml", "type: CtAsset\n")], "events/a.yaml", 1, 1, "asset file, not a scene or prefab"),
        new("bad callback method", [S(ProbeHead + "        onUse:\n          - {target: {object: A, type: CtProbe}, method: Hti}\n")], Scene, 6, 58, "CtProbe.onUse", "'Hti'", "did you mean 'Hit'"),
        new("callback argument of the wrong kind", [S(ProbeHead + "        onUse:\n          - {target: {object: A, type: CtProbe}, method: Add, arg: {string: x}}\n")], Scene, 6, 58, "no public method or property 'Add' taking one string parameter"),
        new("untagged callback argument", [S(ProbeHead + "        onUse:\n          - {target: {object: A, type: CtProbe}, method: Add, arg: 3}\n")], Scene, 6, 68, "not a callback argument", "{int: 3}"),
        new("callback without target", [S(ProbeHead + "        onUse:\n          - {method: Hit}\n")], Scene, 6, 13, "has no target"),
        new("unknown type naming a transform", [S("objects:\n  - name: A\n    components:\n      - type: Transform\n")], Scene, 4, 15, "Transform is part of every object"),
        new("abstract component type", [S("objects:\n  - name: A\n    components:\n      - type: CtAbstractStep\n")], Scene, 4, 15, "'CtAbstractStep' is abstract"),
        new("constructor that throws", [S("objects:\n  - name: A\n    components:\n      - type: CtBroken\n")], Scene, 4, 15, "creating CtBroken failed", "no"),
        new("inline component of a type that does not fit", [S("objects:\n  - name: A\n    components:\n      - type: CtNode\n        single: {type: CtValues}\n")], Scene, 5, 24, "CtValues does not fit a field of type CtStep"),
        new("asset file without type", [("events/a.yaml", "title: x\n"), S(ProbeHead + "        asset: events/a.yaml\n")], "events/a.yaml", 1, 1, "has no type"),
        new("two documents", [S("objects: []\n---\nobjects: []\n")], Scene, 2, 1, "more than one YAML document"),
        new("class tag on a text", [S(ProbeHead + "        value: !CtStep 3\n")], Scene, 5, 16, "names a class, which only a mapping can have"),
        new("tag on an object", [S("objects:\n  - !CtStep\n    name: A\n")], Scene, 2, 5, "an object takes no tag"),
        new("unknown tag form", [S("objects:\n  - !<tag:example.com,2000:x>\n    name: A\n")], Scene, 2, 5, "is not understood", "!ClassName"),
        new("tagged class without a type field", [S("objects:\n  - name: A\n    components:\n      - !CtProbe\n        type: CtProbe\n")], Scene, 5, 9, "the tag already names the class"),
        new("empty scene file", [S("# nothing yet\n")], Scene, 0, 0, "the file is empty"),
    ];

    /// <summary>
    /// Only the name is passed to the theory, so a test run lists each case by a readable label and
    /// the files stay in the table.
    /// </summary>
    public static IEnumerable<object[]> CaseNames => Cases.Select(c => new object[] { c.Name });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void BadFile_IsReportedWithFileLineColumnAndWhatIsWrong(string name)
    {
        // Single also guards the table: two cases sharing a name would fail here instead of one
        // silently hiding the other.
        var k = Cases.Single(c => c.Name == name);
        using var content = new TempContent();
        // All files are on disk before the library is created, so their order within a case does
        // not matter.
        foreach (var (path, text) in k.Files) content.Write(path, text);
        var e = Assert.Throws<ContentException>(() => content.Library().LoadScene("test"));
        // Compares the position as one tuple and puts the whole message in the failure text, so a
        // wrong position shows at once what was reported instead.
        Assert.True((k.File, k.Line, k.Column) == (e.File, e.Line, e.Column), $"expected {k.File}:{k.Line}:{k.Column}, got: {e.Message}");
        // Words are fragments that must all occur in Reason, which leaves the rest of the wording
        // free to change.
        foreach (var w in k.Words) Assert.Contains(w, e.Reason);
        Assert.StartsWith(k.Line > 0 ? $"{k.File}:{k.Line}:{k.Column}: " : $"{k.File}: ", e.Message);
    }

    /// <summary>
    /// A scene name is turned into a path under scenes with .yaml added, and the error must show
    /// that path, not the bare name.
    /// </summary>
    [Fact]
    public void MissingScene_NamesTheSceneFile()
    {
        using var content = new TempContent();
        var e = Assert.Throws<ContentException>(() => content.Library().LoadScene("nope"));
        Assert.Equal("scenes/nope.yaml", e.File);
        Assert.Contains("scene 'scenes/nope.yaml' not found", e.Message);
        // A name that climbs out of the folder gets its own reason instead of "not found".
        var bad = Assert.Throws<ContentException>(() => content.Library().LoadScene("../x"));
        Assert.Contains("leaves the content folder", bad.Message);
    }

    /// <summary>
    /// Loading goes on past a fault and gathers the rest, so an author can mend a file in one pass.
    /// </summary>
    [Fact]
    public void SeveralFaults_AreAllReported_FirstOneFirst()
    {
        using var content = new TempContent();
        content.Write(Scene, ProbeHead + "        valeu: 3\n        value: x\n  - name: B\n    positon: [0, 0, 0]\n");
        var e = Assert.Throws<ContentException>(() => content.Library().LoadScene("test"));
        Assert.Equal([5, 6, 8], e.Problems.Select(p => p.Line));
        // The message holds one line per problem, hence three for three faults.
        Assert.Equal(3, e.Message.Split('\n').Length);
    }

    /// <summary>
    /// Both ways of loading a scene are tried with a dangling reference, which is a fault in a
    /// scene whose object and component are otherwise valid. Neither may leave any of it in the
    /// runtime.
    /// </summary>
    [Fact]
    public void FailedSceneLoad_LeavesTheRuntimeScenesUnchanged()
    {
        using var content = new TempContent();
        content.Write("scenes/good.yaml", "objects:\n  - name: Keep\n    components:\n      - type: CtProbe\n");
        content.Write("scenes/bad.yaml", "objects:\n  - name: New\n    components:\n      - type: CtProbe\n        obj: {object: Gone}\n");
        var host = new HeadlessHost();
        // The runtime loads scenes by name through the attached library, so this must precede the
        // first LoadScene.
        content.Library().AttachTo(host.Runtime);
        host.Runtime.LoadScene("good");
        host.Step();
        // Copied to an array so that a later change to the runtime's own collection could not
        // alter the expected value as well.
        var before = host.Runtime.Scenes.ToArray();
        Assert.Throws<ContentException>(() => host.Runtime.LoadScene("bad"));
        // The background load does not throw to its caller: the exception is found in op.Error
        // after a step.
        var op = host.Runtime.LoadSceneInBackground("bad");
        host.Step();
        Assert.IsType<ContentException>(op.Error);
        // A failed operation does not count as done, so code waiting on IsDone alone would not
        // notice the failure.
        Assert.False(op.IsDone);
        Assert.Equal(before, host.Runtime.Scenes);
        Assert.NotNull(host.Runtime.FindObject("Keep"));
        Assert.Null(host.Runtime.FindObject("New"));
        // The bad scene also has a CtProbe, so a half-loaded scene left behind would make this
        // two.
        Assert.Single(host.Runtime.FindObjectsOfType<CtProbe>());
    }

    /// <summary>
    /// The two assets refer to each other, so a failure in one happens while the other is still
    /// being built. Neither may stay cached in that state, and the same library must load both once
    /// the file is mended.
    /// </summary>
    [Fact]
    public void FailedAsset_IsNotLeftInTheCache_AndLoadsWhenFixed()
    {
        using var content = new TempContent();
        content.Write("events/top.yaml", "type: CtAsset\ntitle: Top\nchildren: [events/kid.yaml]\n");
        content.Write("events/kid.yaml", "type: CtAsset\nparent: events/top.yaml\ninitial: nope\n");
        var lib = content.Library();
        var e = Assert.Throws<ContentException>(() => lib.LoadAsset<CtAsset>("events/top.yaml"));
        Assert.Equal(("events/kid.yaml", 3, 10), (e.File, e.Line, e.Column));
        // Asking for the child directly must fail again; a cached, half-filled object would be
        // returned without an error.
        Assert.Throws<ContentException>(() => lib.LoadAsset<CtAsset>("events/kid.yaml"));

        content.Write("events/kid.yaml", "type: CtAsset\nparent: events/top.yaml\ninitial: 2\n");
        // The same library instance is used on purpose, since a new one would start without the
        // earlier failure.
        var top = lib.LoadAsset<CtAsset>("events/top.yaml");
        var kid = top.children.Single();
        // Reference identity shows that the child reached through top and the one loaded by path
        // are a single cached object.
        Assert.Same(kid, lib.LoadAsset<CtAsset>("events/kid.yaml"));
        // The cycle closes on the same instance, not on a second copy of top.
        Assert.Same(top, kid.parent);
        // Each object's hook has run exactly once despite the cycle and the repeated requests, and
        // the child's current value is the 2 given as its initial value.
        Assert.Equal((1, 1, 2), (top.hookRuns, kid.hookRuns, kid.current));
    }

    /// <summary>
    /// Direct asset loads have no scene line to blame, so these errors concern the asset file
    /// itself.
    /// </summary>
    [Fact]
    public void LoadAsset_OfTheWrongType_OrAMissingFile()
    {
        using var content = new TempContent();
        content.Write("events/o.yaml", "type: CtOtherAsset\n");
        var lib = content.Library();
        // The mismatch is between the requested type and the one the file holds; it must not stop
        // a later request for the right type.
        var wrong = Assert.Throws<ContentException>(() => lib.LoadAsset<CtAsset>("events/o.yaml"));
        Assert.Contains("holds a CtOtherAsset; expected a CtAsset", wrong.Message);
        Assert.Equal(0, lib.LoadAsset<CtOtherAsset>("events/o.yaml").n); // the asset itself is fine and cached
        var missing = Assert.Throws<ContentException>(() => lib.LoadAsset<CtAsset>("events/none.yaml"));
        Assert.Equal(("events/none.yaml", 0), (missing.File, missing.Line));
        // The .png extension gets the file as far as the image check, and its bytes then fail it.
        content.WriteBytes("textures/fake.png", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25]);
        Assert.Contains("not a PNG image", Assert.Throws<ContentException>(() => lib.LoadAsset<Texture>("textures/fake.png")).Message);
        // Here the extension itself is the fault: no loader takes .bin, whatever the file
        // contains.
        content.WriteBytes("x.bin", [0]);
        Assert.Contains("no loader for '.bin' files", Assert.Throws<ContentException>(() => lib.LoadAsset<Texture>("x.bin")).Message);
    }

    /// <summary>
    /// A missing guid does not fail the load: the asset comes back with an empty guid, and the
    /// warning points at the start of the file.
    /// </summary>
    [Fact]
    public void MissingGuid_IsWarnedAboutAtLoad_AndNeverMadeUp()
    {
        using var content = new TempContent();
        content.Write("events/a.yaml", "type: CtAsset\ntitle: A\n");
        var host = new HeadlessHost();
        // Capturing starts before the load, because the warning is looked for in this runtime's
        // log although the library is never attached to the runtime.
        host.Runtime.Log.Capture();
        var a = content.Library().LoadAsset<CtAsset>("events/a.yaml");
        Assert.Equal("", a.guid);
        Assert.Contains(host.Runtime.Log.Entries, x => x.Level == LogLevel.Warning && x.Text.Contains("events/a.yaml:1:1: CtAsset has no guid"));
    }
}
