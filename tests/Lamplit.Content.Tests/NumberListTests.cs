/*
 * Compares two ways of parsing one YAML text: YamlTree.ParseAsWritten, the reference, and
 * YamlTree.Parse, which may read number lists ahead. Outcome runs either one and turns its tree,
 * by way of Describe, or its fault into text, so a single string comparison covers node kinds,
 * places, sizes, values and error messages. The texts are handwritten cases, the shipped YAML
 * files and one list as long as the node limit.
 */
using System.Text;

namespace Lamplit.Engine.Tests.Content;

/// <summary>Lists of numbers read ahead of the YAML parser give the very tree, places and faults the parser gives.</summary>
public class NumberListTests
{
    /// <summary>
    /// Both parses get the same name, so that fault messages can be equal. The constant hides the
    /// File class here, which is why a file is read through System.IO.File in full.
    /// </summary>
    private const string File = "meshes/test.yaml";

    /// <summary>
    /// Mixes fractions, signs and exponents: Numbers(2) gives [[0.25, -0, 0e-3], [1.25, -1, 1e-3]].
    /// </summary>
    private static string Numbers(int n) => "[" + string.Join(", ", Enumerable.Range(0, n).Select(i => $"[{i}.25, -{i}, {i}e-3]")) + "]";

    // Texts where a list is read ahead, where it only looks like one, and where it is faulty.
    public static TheoryData<string, string> Texts => new()
    {
        { "vertices and triangles", "type: Mesh\nvertices: " + Numbers(8) + "\ntriangles: [0, 1, 2, 2, 1, 3, 4, 5, 6, 7]\n" },
        { "empty and nested empty lists", "a: [[], [[]], [1.5, 2.5, 3.5, 4.5, 5.5]]\nb: [     ]\n" },
        { "in a block list and a nested mapping", "items:\n  - name: A\n    uvs: [[0.5, 0.5], [1, 0], [0, 1], [1, 1]]\n  - key:\n      deep: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]\n" },
        { "a comment after the list", "v: [1.25, 2.5, 3.75, 4.125, 5.5]   # five\n" },
        { "after non-ASCII text", "name: \"L\u00e4mpchen \U0001F56F\"\nv: [1.25, 2.5, 3.75, 4.125, 5.5, 6.5]\n" },
        { "with CRLF line ends", "v: [1.25, 2.5, 3.75, 4.125, 5.5, 6.5]\r\nw: [7.25, 8.5, 9.75, 10.125, 11.5]\r\n" },
        { "inside a quoted text", "t: \"x\n  y: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] z\"\n" },
        { "inside a literal block", "t: |\n  y: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]\n" },
        { "in a comment", "# y: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]\na: 1\n" },
        { "words among the numbers", "v: [1, 2, three, 4, 5, 6, 7, 8, 9, 10]\n" },
        { "a trailing comma", "v: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, ]\n" },
        { "special numbers", "v: [.inf, -.inf, .nan, 0x1F, +5, 1_000, 5, 6]\n" },
        { "text after the list", "v: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] 11\n" },
        { "an unclosed list", "v: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10\nw: 1\n" },
        { "a list as a key", "v: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]: 1\n" },
        { "a repeated key", "v: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]\nv: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]\n" },
        { "an anchor and an alias", "v: &n [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]\nw: *n\nx: [[1, 2, 3, 4, 5, 6, 7, 8, 9, 10]]\n" },
        { "nested past the depth limit", "v: " + new string('[', YamlTree.MaxDepth) + "1, 2, 3, 4, 5, 6, 7, 8, 9, 10" + new string(']', YamlTree.MaxDepth) + "\n" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ReadAhead_GivesTheParsersTreeOrFault(string what, string text)
    {
        // A fault is as good an outcome as a tree here: a faulty text passes when both ways fail
        // with the same message.
        string expected = Outcome(() => YamlTree.ParseAsWritten(text, File)), actual = Outcome(() => YamlTree.Parse(text, File));
        Assert.True(expected == actual, $"{what}: the read-ahead tree differs from the parser's\nexpected: {expected}\nactual:   {actual}");
    }

    [Fact]
    public void ReadAhead_GivesTheParsersTree_ForEveryShippedFile_AndTakesTheMeshLists()
    {
        var content = ShippedContent();
        int taken = 0;
        foreach (var path in Directory.EnumerateFiles(content, "*.yaml", SearchOption.AllDirectories))
        {
            var text = System.IO.File.ReadAllText(path);
            Assert.True(Outcome(() => YamlTree.ParseAsWritten(text, path)) == Outcome(() => YamlTree.Parse(text, path)), path);
            // The comparison above would also pass if no list were ever read ahead, so the steps
            // are repeated by hand to see which lists are found and whether they are used.
            var lists = NumberLists.Find(text);
            if (lists.Count == 0) continue;
            // The parser gets the blanked text together with the lists taken from it. AllPlaced is
            // checked after this parse, so a list that found no place in the tree fails the test
            // with the path of its file.
            YamlTree.Parse(NumberLists.Blank(text, lists), path, lists);
            Assert.True(lists.AllPlaced, path);
            taken += lists.Count;
        }
        // Guards against passing on nothing: an empty folder, or a Find that returns no lists,
        // would leave the count at 0.
        Assert.True(taken > 20, $"only {taken} lists were read ahead in the shipped content");
    }

    [Fact]
    public void ReadAhead_CountsItsNodesTowardsTheFileLimit()
    {
        // The items alone number MaxWalkedNodes, and the map, its key and the list itself come on
        // top. Both ways must then end alike, so items read ahead cannot slip past the count.
        var text = "v: [" + string.Join(", ", Enumerable.Repeat("1", (int)YamlTree.MaxWalkedNodes)) + "]\n";
        Assert.Equal(Outcome(() => YamlTree.ParseAsWritten(text, File)), Outcome(() => YamlTree.Parse(text, File)));
    }

    /// <summary>
    /// Catches ContentException only; any other exception escapes and fails the test. The word in
    /// front keeps a message from being taken for a tree, whose text starts with a node's type name
    /// or "null".
    /// </summary>
    private static string Outcome(Func<YNode?> parse)
    {
        try { return Describe(parse()); }
        catch (ContentException e) { return "fault " + e.Message; }
    }

    // Every node with its kind, place, end, size and value, in walking order.
    private static string Describe(YNode? root)
    {
        var sb = new StringBuilder();
        Walk(root, 0);
        return sb.ToString();

        // Indents by depth, so the nesting is part of the compared text. A map's keys stand one
        // step in and their values two: "a: 1" gives the map at 0, the key at 1 and the value at
        // 2. A missing root is written as "null".
        void Walk(YNode? n, int depth)
        {
            if (n is null) { sb.Append("null\n"); return; }
            sb.Append(' ', depth).Append($"{n.GetType().Name} {n.Line}:{n.Column} @{n.Index}-{n.EndIndex} size {n.Size}");
            switch (n)
            {
                case YScalar s: sb.Append($" {s.Style} '{s.Value}'\n"); break;
                case YSeq q:
                    sb.Append(q.Flow ? " flow\n" : "\n");
                    foreach (var i in q.Items) Walk(i, depth + 1);
                    break;
                case YMap m:
                    sb.Append($" {m.Tag} {(m.Flow ? "flow" : "")}\n");
                    foreach (var (k, v) in m.Entries) { Walk(k, depth + 1); Walk(v, depth + 2); }
                    break;
            }
        }
    }

    /// <summary>
    /// Call it without an argument: the compiler then fills in the path of this source file, and
    /// the search starts in the source tree rather than in the build output. It therefore needs the
    /// sources to be where they were compiled.
    /// </summary>
    private static string ShippedContent([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        // Climbs towards the root of the drive and takes the nearest folder that holds
        // content/scenes; a content folder without scenes is passed over.
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "scenes"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("content folder not found above the tests");
    }
}
