/*
 * Runs GuidFiller over small content folders and checks both the report it returns and the text it
 * leaves on disk. Each test writes YAML files into its own TempContent, calls Run with that
 * folder's root and types, then compares the report's lists and the files with what is expected.
 * The inserted guids are not known beforehand, so expected text is built from the report itself,
 * through Fill or by looking up the entry of a file. The class names in the YAML are the Ct
 * fixture types, whose guid fields decide what counts as missing, so a change to those types can
 * change the counts and places expected here.
 */
using System.Text;

namespace Lamplit.Engine.Tests.Content;

public class GuidFillerTests
{
    // "{G3}" in a template stands for the fourth guid the report lists.
    private static string Fill(string template, GuidReport report) =>
        System.Text.RegularExpressions.Regex.Replace(template, @"\{G(\d+)\}", m => report.Inserted[int.Parse(m.Groups[1].Value)].Guid);

    /// <summary>
    /// Covers the ways a guid can be missing: no key at all, in block and in flow style, and a key
    /// holding an empty string, nothing or a tilde. The odd spacing, comments, quotes and blank
    /// line in the input are deliberate, since the comparison is on exact text.
    /// </summary>
    [Fact]
    public void MissingGuids_AreInsertedInPlace_AndEverythingElseKeepsItsBytes()
    {
        using var c = new TempContent();
        c.Write("events/arrival.yaml", """
            # The arrival at the house.   
            type: CtAsset    # kind

            title: Arrival
            children: []
            """);
        c.Write("scenes/talk.yaml", """
            objects:
              - name: Talk   # the talk
                components:
                  - type: CtNode
                    steps:
                      - type: CtStep
                        text: "one"
                      - {type: CtLoudStep, text: two}
                      - type: CtStep
                        guid: ""
                      - type: CtStep
                        guid:
                      - type: CtStep
                        guid: ~
                  - type: CtProbe
                    checks:
                      - mood: Sad
                      - {mood: Calm}
                  - type: CtGuidTagged
                    label: x
            """);
        var report = GuidFiller.Run(c.Root, write: true, c.Types);
        Assert.False(report.HasProblems, report.ToText());
        Assert.Equal(["events/arrival.yaml", "scenes/talk.yaml"], report.ChangedFiles);
        // One for the asset, five for the steps, two for the checks and one for CtGuidTagged.
        // CtNode and CtProbe have no guid field and add none.
        Assert.Equal(9, report.Inserted.Count);
        Assert.All(report.Inserted, i => Assert.True(Guids.IsValid(i.Guid)));
        Assert.Equal(9, report.Inserted.Select(i => i.Guid).Distinct().Count());

        // The new key goes directly below the type line, ahead of the blank line; the trailing
        // spaces after the first comment must survive.
        Assert.Equal(Fill("""
            # The arrival at the house.   
            type: CtAsset    # kind
            guid: {G0}

            title: Arrival
            children: []
            """, report), c.Read("events/arrival.yaml"));

        // Fill counts from the start of a report, so the asset's guid is dropped here and G0
        // becomes the first guid of the scene.
        var talk = new GuidReport();
        talk.Inserted.AddRange(report.Inserted.Skip(1));
        // Keys that were present but empty are filled where they stand, and absent ones follow the
        // type, or come first in a mapping without one. The last guid belongs to a field named id,
        // so the Replace at the end turns the template's "guid: " into "id: " for that value
        // alone.
        Assert.Equal(Fill("""
            objects:
              - name: Talk   # the talk
                components:
                  - type: CtNode
                    steps:
                      - type: CtStep
                        guid: {G0}
                        text: "one"
                      - {type: CtLoudStep, guid: {G1}, text: two}
                      - type: CtStep
                        guid: {G2}
                      - type: CtStep
                        guid: {G3}
                      - type: CtStep
                        guid: {G4}
                  - type: CtProbe
                    checks:
                      - guid: {G5}
                        mood: Sad
                      - {guid: {G6}, mood: Calm}
                  - type: CtGuidTagged
                    guid: {G7}
                    label: x
            """, talk).Replace("guid: " + talk.Inserted[7].Guid, "id: " + talk.Inserted[7].Guid), c.Read("scenes/talk.yaml"));
        Assert.Equal(("CtGuidTagged", "id"), (report.Inserted[^1].TypeName, report.Inserted[^1].Field));

        // The filled files load, and loading keeps the guids as written.
        var lib = c.Library();
        Assert.Equal(report.Inserted[0].Guid, lib.LoadAsset<CtAsset>("events/arrival.yaml").guid);
        var node = lib.LoadScene("talk").Roots[0].GetComponent<CtNode>()!;
        // Skipping the asset's guid and taking five leaves those of the steps, in file order.
        Assert.Equal(report.Inserted.Skip(1).Take(5).Select(i => i.Guid), node.steps.Select(s => s.guid));

        // A second run finds nothing missing, so filling is repeatable without touching the files
        // again.
        var again = GuidFiller.Run(c.Root, write: true, c.Types);
        Assert.Empty(again.Inserted);
        Assert.Empty(again.ChangedFiles);
    }

    [Fact]
    public void WindowsLineEndingsAndByteOrderMark_AreKept_AndTheLastLineMayLackANewline()
    {
        using var c = new TempContent();
        byte[] bom = [0xEF, 0xBB, 0xBF];
        c.WriteBytes("events/a.yaml", [.. bom, .. Encoding.UTF8.GetBytes("type: CtAsset\r\ntitle: \"Café ☕\"\r\n")]);
        // The type is on the last line with no newline after it, so the filler has to add a line
        // break before the guid and none after it.
        c.WriteBytes("events/b.yaml", Encoding.UTF8.GetBytes("title: é\ntype: CtAsset"));
        var report = GuidFiller.Run(c.Root, write: true, c.Types);
        var ga = report.Inserted.Single(i => i.Place.File == "events/a.yaml").Guid;
        var gb = report.Inserted.Single(i => i.Place.File == "events/b.yaml").Guid;
        // Compared as bytes, because decoding to text can hide the byte order mark.
        Assert.Equal([.. bom, .. Encoding.UTF8.GetBytes($"type: CtAsset\r\nguid: {ga}\r\ntitle: \"Café ☕\"\r\n")], File.ReadAllBytes(Path.Combine(c.Root, "events/a.yaml")));
        Assert.Equal($"title: é\ntype: CtAsset\nguid: {gb}", c.Read("events/b.yaml"));
    }

    [Fact]
    public void Duplicates_AndInvalidGuids_AreReportedWithTheirPlaces_AndLeftAlone()
    {
        using var c = new TempContent();
        const string g = "0b1c2d3e-4f50-6172-8394-a5b6c7d8e9f0";
        c.Write("events/a.yaml", $"type: CtAsset\nguid: {g}\n");
        c.Write("scenes/s.yaml", $"objects:\n  - name: A\n    components:\n      - type: CtStep\n        guid: {g}\n      - type: CtStep\n        guid: 0B1C2D3E-not-a-guid\n");
        // An unclosed bracket makes this file unparsable; the other two must still be examined.
        c.Write("broken.yaml", "type: [\n");
        var before = c.Read("scenes/s.yaml");
        var report = GuidFiller.Run(c.Root, write: true, c.Types);
        var dup = Assert.Single(report.Duplicates);
        Assert.Equal(g, dup.Guid);
        // Places are one-based and point at the value: "guid: " takes six characters, giving
        // column 7, and eight spaces of indent before it give column 15.
        Assert.Equal([new GuidPlace("events/a.yaml", 2, 7), new GuidPlace("scenes/s.yaml", 5, 15)], dup.Places);
        var bad = Assert.Single(report.Invalid);
        Assert.Equal((new GuidPlace("scenes/s.yaml", 7, 15), "0B1C2D3E-not-a-guid"), (bad.Place, bad.Value));
        Assert.Equal("broken.yaml", Assert.Single(report.Errors).File);
        Assert.True(report.HasProblems);
        // An invalid guid counts as present, so no new one replaces it.
        Assert.Empty(report.Inserted);
        Assert.Equal(before, c.Read("scenes/s.yaml"));
        var text = report.ToText();
        Assert.Contains($"duplicate guid {g} in 2 places:", text);
        Assert.Contains("  events/a.yaml:2:7", text);
        Assert.Contains("scenes/s.yaml:7:15: CtStep.guid '0B1C2D3E-not-a-guid' is not a valid guid", text);
    }

    /// <summary>
    /// CtSharedKey marks its guid as shared across files, while CtStep does not.
    /// </summary>
    [Theory]
    [InlineData("one class, once in each of two scenes", "CtSharedKey", "CtSharedKey", false, false)]
    [InlineData("twice in one scene", "CtSharedKey", "CtSharedKey", true, true)]
    [InlineData("another class with the key", "CtSharedKey", "CtStep", false, true)]
    public void AKeyAClassSharesAcrossScenes_IsADuplicateOnlyTwiceInOneFileOrWithAnotherClass(string what, string first, string second, bool sameFile, bool duplicate)
    {
        using var c = new TempContent();
        const string g = "5a1c2d3e-4f50-6172-8394-a5b6c7d8e9f1";
        string Obj(string name, string type) => $"  - name: {name}\n    components:\n      - type: {type}\n        guid: {g}\n";
        if (sameFile) c.Write("scenes/a.yaml", "objects:\n" + Obj("A", first) + Obj("B", second));
        else
        {
            c.Write("scenes/a.yaml", "objects:\n" + Obj("A", first));
            c.Write("scenes/b.yaml", "objects:\n" + Obj("B", second));
        }
        var report = GuidFiller.Run(c.Root, write: false, c.Types);
        Assert.True(duplicate == (report.Duplicates.Count == 1), what);
        // A permitted repeat must raise no problem of another kind either.
        Assert.Equal(duplicate, report.HasProblems);
    }

    [Fact]
    public void WithoutWrite_OnlyReports()
    {
        using var c = new TempContent();
        c.Write("events/a.yaml", "type: CtAsset\ntitle: A\n");
        var report = GuidFiller.Run(c.Root, write: false, c.Types);
        Assert.Single(report.Inserted);
        // Without write, ChangedFiles names the files that would change.
        Assert.Equal(["events/a.yaml"], report.ChangedFiles);
        Assert.Equal("type: CtAsset\ntitle: A\n", c.Read("events/a.yaml"));
        Assert.Contains("events/a.yaml:1:1: missing CtAsset.guid", report.ToText());
    }

    [Fact]
    public void FilesThatLinkOut_AreNeitherReadNorWritten_AndAPlantedTemporaryIsNotWrittenThrough()
    {
        using var c = new TempContent();
        var outside = Directory.CreateTempSubdirectory("lamplit-outside-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(outside, "x.yaml"), "type: CtAsset\ntitle: X\n");
            File.WriteAllText(Path.Combine(outside, "victim"), "keep");
            // The links below need their parent folder to exist already.
            Directory.CreateDirectory(Path.Combine(c.Root, "events"));
            File.CreateSymbolicLink(Path.Combine(c.Root, "events/out.yaml"), Path.Combine(outside, "x.yaml"));
            c.Write("events/a.yaml", "type: CtAsset\ntitle: A\n");
            // Occupies the temporary name beside a.yaml with a link; writing through it would
            // overwrite "keep" in the outside file.
            File.CreateSymbolicLink(Path.Combine(c.Root, "events/a.yaml.guids.tmp"), Path.Combine(outside, "victim"));

            var report = GuidFiller.Run(c.Root, write: true, c.Types);

            Assert.Equal(["events/a.yaml"], report.ChangedFiles);
            Assert.Contains(report.Errors, p => p.File == "events/out.yaml" && p.Message.Contains("leads out of the content folder"));
            Assert.Equal("type: CtAsset\ntitle: X\n", File.ReadAllText(Path.Combine(outside, "x.yaml")));
            Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "victim")));
            Assert.Contains("guid:", c.Read("events/a.yaml"));
        }
        finally { Directory.Delete(outside, recursive: true); }
    }

    /// <summary>
    /// CtFaceStep has a field of its own named type, so the class is given by a tag and "type: ~"
    /// is plain data. The last two entries, a bare tag and an empty mapping, both end up as a flow
    /// mapping holding just the guid.
    /// </summary>
    [Fact]
    public void TaggedMappings_GetTheGuidAsTheirFirstKey()
    {
        using var c = new TempContent();
        c.Write("scenes/s.yaml", """
            objects:
              - name: A
                components:
                  - !CtFaceStep
                    type: ~
                    text: hi
                  - !CtFaceStep {type: ~}
                  - !CtStep
                  - !CtStep {}
            """);
        var report = GuidFiller.Run(c.Root, write: true, c.Types);
        Assert.Equal(4, report.Inserted.Count);
        Assert.Equal(Fill("""
            objects:
              - name: A
                components:
                  - !CtFaceStep
                    guid: {G0}
                    type: ~
                    text: hi
                  - !CtFaceStep {guid: {G1}, type: ~}
                  - !CtStep {guid: {G2}}
                  - !CtStep {guid: {G3}}
            """, report), c.Read("scenes/s.yaml"));
        // CtFaceStep derives from CtStep, so this one call returns all four components.
        var steps = c.Library().LoadScene("s").Roots[0].GetComponents<CtStep>();
        Assert.Equal(report.Inserted.Select(i => i.Guid), steps.Select(x => x.guid));
    }
}
