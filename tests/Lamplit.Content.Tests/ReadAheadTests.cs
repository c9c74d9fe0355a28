/*
 * Loads the same scene with ReadsAhead off and on and demands equal results, the load without it
 * being the reference. Fixture writes a small content folder, whole or with several faults at
 * once, and Load turns one scene load into comparable text and a count of what was taken ahead. A
 * second theory does the same for a single number written in a mesh file.
 */
using Lamplit.TestSupport;
using Lamplit.Engine.Tests.Content.Models;

namespace Lamplit.Engine.Tests.Content;

/// <summary>
/// Files read ahead of a scene load (included files and assets parsed, a model imported, a sound read) change
/// nothing the load reports: the same faults in the same order, the same objects, the same warnings, once.
/// </summary>
public class ReadAheadTests
{
    /// <summary>
    /// With faulty set, the sound, bad.yaml, shelf.yaml and a field in room.yaml are broken
    /// together, so the order of several faults is compared and not just one message. The caller
    /// owns the folder and must dispose it.
    /// </summary>
    private static TempContent Fixture(bool faulty)
    {
        var c = new TempContent();
        // Six weights bring out the "more than four" warning that the test looks for.
        c.Write("models/m.gltf", new GltfFixture { SixWeights = true }.Json());
        c.WriteBytes("sounds/tick.wav", faulty ? [1, 2, 3, 4] : Wav.Mono16(22050, 100));
        c.Write("assets/good.yaml", "type: CtAsset\ntitle: Good\nchildren: [assets/child.yaml]\n");
        c.Write("assets/child.yaml", "type: CtAsset\ntitle: Child\n");
        c.Write("assets/bad.yaml", faulty ? "type: CtAsset\ntitle: [unclosed\n" : "type: CtAsset\ntitle: Fine\n");
        c.Write("prefabs/shelf.yaml", faulty ? "objects:\n  - name: Board\n    position: [1, 2\n" : "objects:\n  - name: Board\n");
        c.Write("prefabs/room.yaml",
            "objects:\n  - name: Figure\n    model: models/m.gltf\n  - name: Shelf\n    components:\n      - type: CtProbe\n        asset: assets/good.yaml\n" +
            "        anything: sounds/tick.wav\n  - include: prefabs/shelf.yaml\n" +
            "  - name: Drawer\n    components:\n      - type: CtProbe\n        asset: assets/bad.yaml\n" + (faulty ? "        nosuch: 1\n" : ""));
        // The child asset is reached twice, through good.yaml and directly from Far, so a file
        // with two users is covered too.
        c.Write("scenes/s.yaml", "objects:\n  - include: prefabs/room.yaml\n  - name: Far\n    components:\n      - type: CtProbe\n        asset: assets/child.yaml\n");
        return c;
    }

    // What one load reports: the faults, or the objects and asset titles it built; and the warnings it logged.
    private static (string Outcome, string Warnings) Load(TempContent c, bool readAhead, out int taken)
    {
        var runtime = new Runtime(seed: 0);
        // Capture comes before the load, so that warnings logged during it are kept.
        runtime.Log.Capture();
        var library = c.Library();
        library.ReadsAhead = readAhead;
        string outcome;
        try
        {
            // An object with a probe reads as name=title/children/frames: Shelf=Good/1/100 has one
            // child asset and a sound of 100 sample frames. Other objects give their name only,
            // and a missing clip leaves the last place empty.
            var scene = library.LoadScene("s", runtime);
            outcome = string.Join(", ", scene.AllObjects().Select(o => o.Name + (o.GetComponent<CtProbe>() is { } p
                ? $"={p.asset?.title}/{p.asset?.children.Count}/{(p.anything as AudioClip)?.SampleFrames}" : "")));
        }
        catch (ContentException e) { outcome = e.Message; }
        // Read after the catch, so a failed load reports its count as well.
        taken = library.TakenAhead;
        return (outcome, string.Join("\n", runtime.Log.Entries.Select(e => $"{e.Level} {e.Text}")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASceneLoad_ReportsTheSame_WithItsFilesReadAhead(bool faulty)
    {
        using var c = Fixture(faulty);
        var alone = Load(c, readAhead: false, out _);
        // Repeated because work on other threads can finish in a different order each time, and a
        // result that depends on it may show up in some runs only.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(alone, Load(c, readAhead: true, out int taken));
            Assert.Equal(faulty ? 1 : 2, taken); // the model, and the sound when it can be read
        }
        // Checking the reference is enough, since the loop has shown the other loads' warnings to
        // be equal to it.
        Assert.Single(alone.Warnings.Split('\n'), w => w.Contains("more than four", StringComparison.Ordinal));
        if (faulty)
        {
            Assert.Contains("assets/bad.yaml:3:1: YAML syntax error", alone.Outcome);
            Assert.Contains("prefabs/shelf.yaml:", alone.Outcome);
            Assert.Contains("sounds/tick.wav", alone.Outcome);
            Assert.Contains("prefabs/room.yaml:", alone.Outcome);
        }
        else Assert.Contains("Shelf=Good/1/100", alone.Outcome);
    }

    // The numbers of lists are worked out ahead of the load (on its workers); what they read as must not change.
    [Theory]
    [InlineData("1.5")]
    [InlineData("-2")]
    [InlineData("+3")]
    [InlineData("0x10")]
    [InlineData(".inf")]
    [InlineData("-.inf")]
    [InlineData("1e39")]
    [InlineData("7abc")]
    [InlineData("2147483648")]
    [InlineData("-0")]
    [InlineData(".5")]
    [InlineData("1e2")]
    public void ANumberInAList_ReadsTheSame_WorkedOutAhead(string number)
    {
        using var c = new TempContent();
        // The number is used both as a coordinate and as a triangle index, so it is read as a
        // float and as an integer. 1e39 is beyond the float range, and 2147483648 is one more than
        // the largest int.
        c.Write("meshes/m.yaml", $"type: Mesh\nvertices: [[{number}, 0, 0], [0, 1, 0], [1, 0, 0]]\ntriangles: [{number}, 1, 2]\n");
        c.Write("scenes/s.yaml", "objects:\n  - name: Shape\n    components:\n      - type: CtProbe\n        anything: meshes/m.yaml\n");
        string Outcome(bool readAhead)
        {
            var library = c.Library();
            library.ReadsAhead = readAhead;
            try
            {
                var scene = library.LoadScene("s", new Runtime(seed: 0));
                var mesh = (Mesh)scene.AllObjects().Single().GetComponent<CtProbe>()!.anything!;
                // Comparing text also tells -0 from 0, which a comparison of the floats would call
                // equal.
                return $"{mesh.vertices[0].X} {string.Join(",", mesh.triangles)}";
            }
            catch (ContentException e) { return e.Message; }
        }
        Assert.Equal(Outcome(readAhead: false), Outcome(readAhead: true));
    }
}
