/*
 * Checks that scene loading stops on YAML that is small on disk but huge or very deep once read. A
 * table row names a case, builds its text on demand and gives the expected place and words. The
 * theory finds its row by name, writes the text into a temporary content folder and loads it as
 * scene "test". A separate test shows that ordinary anchors and aliases still load.
 */
using System.Text;

namespace Lamplit.Engine.Tests.Content;

/// <summary>Small files that would stand for endless or enormous trees, or nest past any real need: each refused with its place.</summary>
public class HostileYamlTests
{
    private const string Scene = "scenes/test.yaml";

    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    /// <summary>
    /// Level 0 holds 10 scalars and each later level lists the one before it ten times, so a1
    /// stands for 100 and a8 for 1,000,000,000, from well under a kilobyte of text.
    /// </summary>
    private static string AliasBomb()
    {
        var sb = new StringBuilder("objects: []\nbomb:\n  a0: &a0 [x, x, x, x, x, x, x, x, x, x]\n");
        for (int level = 1; level <= 8; level++)
            sb.Append($"  a{level}: &a{level} [{string.Join(", ", Enumerable.Repeat($"*a{level - 1}", 10))}]\n");
        return sb.ToString();
    }

    // (what, text, line, column, words); line 0: any place. Texts are built here, not passed as test data.
    private static readonly (string What, Func<string> Text, int Line, int Column, string Words)[] Cases =
    [
        ("an alias inside its own anchor", () => "objects:\n  - name: A\n    children: &c [{name: B, children: *c}]\n", 3, 39, "inside the collection it names"),
        ("an alias inside an anchored mapping", () => "objects:\n  - &o\n    name: A\n    children:\n      - *o\n", 5, 9, "inside the collection it names"),
        ("lists nested 10,000 deep", () => "objects:\n  - name: A\n    tag: " + Repeat("[", 10_000) + Repeat("]", 10_000) + "\n", 3, 10 + YamlTree.MaxDepth - 3, "nested more than"),
        ("mappings nested 10,000 deep", () => "objects:\n  - name: A\n    tag: " + Repeat("{a: ", 10_000) + "1" + Repeat("}", 10_000) + "\n", 3, 10 + 4 * (YamlTree.MaxDepth - 3), "nested more than"),
        ("100,000 open brackets", () => "objects: " + Repeat("[", 100_000) + "\n", 1, 10 + YamlTree.MaxDepth - 1, "nested more than"),
        ("block objects nested 1,000 deep", () => "objects:\n" + string.Concat(Enumerable.Range(0, 1_000).Select(i => new string(' ', 2 + 4 * i) + "- name: N\n" + new string(' ', 4 + 4 * i) + "children:\n")), 0, 0, "nested more than"),
        ("an alias bomb (8 levels of 10 aliases)", AliasBomb, 0, 0, "repeat the anchored parts into more than"),
    ];

    public static TheoryData<string> CaseNames => new(Cases.Select(c => c.What));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void IsRefusedWithItsPlace(string what)
    {
        // Single throws on a repeated name as well as on an unknown one, so What must be unique in
        // the table.
        var (_, text, line, column, words) = Cases.Single(c => c.What == what);
        using var content = new TempContent();
        content.Write(Scene, text());
        var e = Assert.Throws<ContentException>(() => content.Library().LoadScene("test"));
        Assert.Equal(Scene, e.File);
        Assert.Contains(words, e.Reason);
        // Worked column: in "    tag: [[[" the first bracket is at column 10, already inside three
        // levels (root mapping, list, object), so bracket number MaxDepth - 2 is the first one too
        // deep, at column 10 + MaxDepth - 3.
        if (line > 0) Assert.True((line, column) == (e.Line, e.Column), $"{what}: expected {line}:{column}, got {e.Message}");
        else Assert.True(e.Line > 0 && e.Column > 0, $"{what}: no place in {e.Message}");
    }

    [Fact]
    public void AnchorsAndAliases_ThatEndBeforeTheyAreUsed_StillWork()
    {
        using var content = new TempContent();
        // The anchor &t closes with its scalar, so *t on the next line names a finished node.
        content.Write(Scene, "objects:\n  - &a {name: A, tag: t}\n  - name: B\n    tag: &t shared\n  - {name: C, tag: *t}\n");
        var scene = content.Library().LoadScene("test");
        Assert.Equal(["A", "B", "C"], scene.Roots.Select(r => r.Name));
        Assert.Equal("shared", scene.Roots[2].Tag);
    }
}
