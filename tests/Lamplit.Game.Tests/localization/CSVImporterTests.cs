/*
 * Checks how CSVImporter turns translation files into a table from an id to four texts, and what
 * getValue answers from it. Most tests write small files through a TranslationFolder, let its
 * Importer load them by name, and then compare lookups and log entries; the default passed to
 * getValue shows when nothing was found. Bad lines give warnings and lose at most their own row or
 * extra fields, while a missing, refused or wrongly encoded file gives an error and the next file
 * is still read. The last two tests call ReadRows directly on a stream, to try random bytes and
 * small buffers.
 */
using System.Text;

namespace Lamplit.Game.Tests.Localization;

public class CSVImporterTests
{
    /// <summary>
    /// The ids only have to differ from each other. Where a test uses two, one usually marks the
    /// row in question and the other a row that must still be read.
    /// </summary>
    private const string Id = "0f8fad5b-d9cb-469f-a165-70867728950e";
    private const string Other = "1b4e28ba-2fa1-4d3b-a3f5-ef19b5a7633b";
    private const string Id2 = "7c9e6679-7425-40de-944b-e07fc1f90ae7";
    /// <summary>
    /// A line is taken as a header by its first field, memo1, wherever it stands in the file. A
    /// data row that starts with memo1 is therefore lost, as one of the cases shows.
    /// </summary>
    private const string Header = "memo1,memo2,id,data1,data2,data3,data4";

    // One small file each: what a lookup of (guid, column) with default "dflt" answers.
    public static TheoryData<string, string, string, int, string> Files => new()
    {
        { "plain row", $"{Header}\nname,-,{Id},a,b,c,d\n", Id, 0, "a" },
        { "fourth text", $"{Header}\nname,-,{Id},a,b,c,d\n", Id, 3, "d" },
        { "no row for the guid", $"{Header}\nname,-,{Id},a,b,c,d\n", Id2, 0, "dflt" },
        { "column 4 is past the row", $"name,-,{Id},a,b,c,d\n", Id, 4, "dflt" },
        { "negative column", $"name,-,{Id},a,b,c,d\n", Id, -1, "dflt" },
        { "empty data2 is an answer", $"name,-,{Id},a,,c,d\n", Id, 1, "" },
        { "byte-order mark before the header", $"\uFEFF{Header}\nname,-,{Id},a,b,c,d\n", Id, 0, "a" },
        { "the header after a byte-order mark is no row", $"\uFEFF{Header}\nname,-,{Id},a,b,c,d\n", "id", 0, "dflt" },
        { "byte-order mark before a row", $"\uFEFFname,-,{Id},a,b,c,d", Id, 0, "a" },
        { "header again in the middle", $"{Header}\nname,-,{Id2},x,y,z,w\n{Header}\nname,-,{Id},a,b,c,d\n", Id, 0, "a" },
        { "a row whose first field is memo1 is a header", $"memo1,-,{Id},a,b,c,d\n", Id, 0, "dflt" },
        { "CR LF line ends", $"{Header}\r\nname,-,{Id2},x,y,z,w\r\nname,-,{Id},a,b,c,d\r\n", Id, 3, "d" },
        { "CR line ends", $"{Header}\rname,-,{Id2},x,y,z,w\rname,-,{Id},a,b,c,d\r", Id, 3, "d" },
        { "last line without a line end", $"{Header}\nname,-,{Id},a,b,c,d", Id, 3, "d" },
        { "<LF> becomes a line feed", $"name,-,{Id},a<LF>b,c,d,e\n", Id, 0, "a\nb" },
        { "<LF> in every text", $"name,-,{Id},a,b,c,<LF><LF>\n", Id, 3, "\n\n" },
        { "<LF> in the id stays", $"name,-,x<LF>y,a,b,c,d\n", "x<LF>y", 0, "a" },
        { "partial escape stays", $"name,-,{Id},a<LF,b,c,d\n", Id, 0, "a<LF" },
        { "a comma in a memo shifts the row", $"na,me,-,{Id},a,b,c,d\n", "-", 0, Id },
        { "more than seven fields", $"name,-,{Id},a,b,c,d,extra,more\n", Id, 3, "d" },
        { "same id twice: first row wins", $"name,-,{Id},first,b,c,d\nname,-,{Id},second,b,c,d\n", Id, 0, "first" },
        { "short line skipped, later rows read", $"name,-,{Id},a\nname,-,{Id2},x,y,z,w\n", Id2, 0, "x" },
        { "short line gives no row", $"name,-,{Id},a,b,c\n", Id, 0, "dflt" },
        { "blank lines", $"\n\n{Header}\n\nname,-,{Id},a,b,c,d\n\n", Id, 0, "a" },
        { "non-Latin text", $"name,-,{Id},こんばんは,b,c,d\n", Id, 0, "こんばんは" },
        { "a carriage return ends the line", $"name,-,{Id},a\rb,c,d,e\n", Id, 0, "dflt" },
        { "empty file", "", Id, 0, "dflt" },
    };

    /// <summary>
    /// The four texts are columns 0 to 3, so 4 and -1 give the default. In "na,me,-,Id,a,b,c,d" the
    /// extra comma moves every field one place: the third field, taken as the id, is "-", and the
    /// real id becomes text 0. In the case with a carriage return inside a text, the line breaks
    /// into "name,-,Id,a" and "b,c,d,e", both of four fields, and both are skipped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void ReadsOneFile(string what, string content, string guid, int column, string expected)
    {
        using var f = new TranslationFolder();
        f.Write("t.csv", content);
        var imp = f.Importer("t.csv");
        // Assert.True is used so that the failure message can name the case; the parameter what
        // has no other use.
        Assert.True(expected == imp.getValue(guid, column, "dflt"), $"{what}: got '{imp.getValue(guid, column, "dflt")}'");
        // Malformed lines may warn, but they must not be logged as errors.
        Assert.DoesNotContain(f.Log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ShortLinesAreNamedByFileAndLine()
    {
        using var f = new TranslationFolder();
        // The blank third line gives no warning but still counts, so the short line is number 4,
        // as an editor would show it.
        f.Write("t.csv", $"{Header}\nname,-,{Id},a,b,c,d\n\nname,-,{Id2},x\n");
        f.Importer("t.csv");
        var w = Assert.Single(f.Log, e => e.Level == LogLevel.Warning);
        Assert.Equal("csv line skipped:t.csv:4: 4 fields, 7 expected", w.Text);
    }

    [Fact]
    public void LongLinesKeepTheirRowAndAreNamedByFileAndLine()
    {
        using var f = new TranslationFolder();
        f.Write("t.csv", $"{Header}\nname,-,{Id2},x,y,z,w\nname,-,{Id},a,b,c,d, and more\n");
        var imp = f.Importer("t.csv");
        // The eighth field, " and more", is dropped and the first seven are kept, so the fourth
        // text is "d" without the rest.
        Assert.Equal("d", imp.getValue(Id, 3, "dflt"));
        var w = Assert.Single(f.Log, e => e.Level == LogLevel.Warning);
        Assert.StartsWith("csv line cut:t.csv:3: more than 7 fields", w.Text);
    }

    [Fact]
    public void ManyLongLinesAreCountedAfterTheFirstOnes()
    {
        using var f = new TranslationFolder();
        // Each line has eight fields and an id of its own.
        f.Write("t.csv", string.Concat(Enumerable.Range(0, 30).Select(i => $"name,-,id{i},a,b,c,d,e\n")));
        f.Importer("t.csv");
        var warnings = f.Log.Where(e => e.Level == LogLevel.Warning).ToList();
        // Long lines are held to the same limit as short ones. The first 20 are named, and one
        // closing warning counts the other 30 - 20 = 10, which makes 21 warnings.
        Assert.Equal(CSVImporter.ShortLineReportLimit + 1, warnings.Count);
        Assert.StartsWith("csv line cut:t.csv:20:", warnings[19].Text);
        Assert.Equal("csv lines cut:t.csv: 10 more lines with more than 7 fields", warnings[^1].Text);
    }

    [Fact]
    public void ManyShortLinesAreCountedAfterTheFirstOnes()
    {
        using var f = new TranslationFolder();
        // Without commas a whole line is a single field, as in a file that was saved with
        // semicolons. Of the 100 lines, 20 are named and 80 are only counted.
        f.Write("t.csv", string.Concat(Enumerable.Repeat("a;b;c;d;e;f;g\n", 100)));
        f.Importer("t.csv");
        var warnings = f.Log.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Equal(CSVImporter.ShortLineReportLimit + 1, warnings.Count);
        Assert.Equal("csv line skipped:t.csv:20: 1 fields, 7 expected", warnings[19].Text);
        Assert.Equal("csv lines skipped:t.csv: 80 more lines with fewer than 7 fields", warnings[^1].Text);
    }

    [Fact]
    public void FilesAreReadInOrderAndTheFirstRowForAnIdWins()
    {
        using var f = new TranslationFolder();
        f.Write("a.csv", $"{Header}\nname,-,{Id},from a,,,\n");
        f.Write("b.csv", $"{Header}\nname,-,{Id},from b,,,\nname,-,{Id2},only b,,,\n");
        // The names are passed in the opposite order to the alphabet, so the result shows that the
        // order of the list decides. The row in a.csv for the same id does not replace the one
        // from b.csv.
        var imp = f.Importer("b.csv", "a.csv");
        Assert.Equal("from b", imp.getValue(Id, 0, ""));
        Assert.Equal("only b", imp.getValue(Id2, 0, ""));
        Assert.Equal(
            [$"hoge:{f.Root}/Translation/b.csv", $"hoge:{f.Root}/Translation/a.csv"],
            f.Log.Where(e => e.Text.StartsWith("hoge:")).Select(e => e.Text));
    }

    [Fact]
    public void AMissingFileIsReportedByNameAndTheOthersAreRead()
    {
        using var f = new TranslationFolder();
        f.Write("b.csv", $"name,-,{Id},b,,,\n");
        var imp = f.Importer("missing.csv", "b.csv");
        Assert.Equal("b", imp.getValue(Id, 0, "dflt"));
        // A missing file costs one error and does not stop the load.
        var err = Assert.Single(f.Log, e => e.Level == LogLevel.Error);
        Assert.Equal("! csv not found !:missing.csv", err.Text);
    }

    [Theory]
    [InlineData("a name that climbs out", "../../{unique}.csv", "outside the game-data folder")]
    [InlineData("an absolute name", "/etc/passwd", "outside the game-data folder")]
    [InlineData("a link that leads out", "link.csv", "leads out of the game-data folder")]
    [InlineData("a link to a device", "zero.csv", "leads out of the game-data folder")]
    [InlineData("a pipe", "pipe.csv", "not a plain file")]
    public void ANameThatLeadsOutOrToNoPlainFile_IsRefusedByName_AndTheOthersAreRead(string what, string name, string why)
    {
        using var f = new TranslationFolder();
        var outside = Directory.CreateTempSubdirectory("lamplit-outside-").FullName;
        // The file a climbing name reaches, two folders above the translation folder.
        name = name.Replace("{unique}", Path.GetFileName(f.Root), StringComparison.Ordinal);
        // The climbing name leads to a file beside the test's root folder, and the root's own name
        // in it keeps tests that run at the same time apart. For the absolute name, Path.Combine
        // drops the parts before it, so above is then /etc/passwd itself.
        var above = Path.GetFullPath(Path.Combine(f.Root, "Translation", name));
        // The check on "../" must stay here and at the delete below. Without it, the case with the
        // absolute name would write to and delete a system file.
        if (name.StartsWith("../", StringComparison.Ordinal)) File.WriteAllText(above, $"x,-,{Id},stolen,,,\n");
        File.WriteAllText(Path.Combine(outside, "secret.csv"), $"x,-,{Id},stolen,,,\n");
        File.CreateSymbolicLink(Path.Combine(f.Root, "Translation", "link.csv"), Path.Combine(outside, "secret.csv"));
        // This device never comes to an end, so an importer that read it would not finish.
        File.CreateSymbolicLink(Path.Combine(f.Root, "Translation", "zero.csv"), "/dev/zero");
        // Opening a pipe that has no writer can block, so the importer has to turn it down before
        // it reads. The wait makes sure that the pipe exists by then; mkfifo is a Unix command.
        using (var p = System.Diagnostics.Process.Start("mkfifo", Path.Combine(f.Root, "Translation", "pipe.csv"))) p.WaitForExit();
        f.Write("b.csv", $"name,-,{Other},b,,,\n");
        try
        {
            var imp = f.Importer(name, "b.csv");
            // Id stands only in the files outside the folder and Other only in b.csv, so the
            // default here shows that none of the outside text came in.
            Assert.Equal("dflt", imp.getValue(Id, 0, "dflt"));
            Assert.Equal("b", imp.getValue(Other, 0, "dflt"));
            var err = Assert.Single(f.Log, e => e.Level == LogLevel.Error);
            Assert.StartsWith($"csv refused, skipped:{name}: ", err.Text);
            Assert.True(err.Text.Contains(why), $"{what}: {err.Text}");
        }
        finally
        {
            if (name.StartsWith("../", StringComparison.Ordinal)) File.Delete(above);
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void AnEmptyFileNameIsReportedLikeAnyMissingFile()
    {
        using var f = new TranslationFolder();
        f.Write("b.csv", $"name,-,{Id},b,,,\n");
        var imp = f.Importer("", "b.csv");
        Assert.Equal("b", imp.getValue(Id, 0, "dflt"));
        // An empty name joins to the Translation folder itself. It is reported as not found, not
        // as refused, and the error has nothing after its colon.
        Assert.Equal([$"hoge:{f.Root}/Translation/", $"hoge:{f.Root}/Translation/b.csv"], f.Log.Where(e => e.Text.StartsWith("hoge:")).Select(e => e.Text));
        var err = Assert.Single(f.Log, e => e.Level == LogLevel.Error);
        Assert.Equal("! csv not found !:", err.Text);
    }

    [Fact]
    public void NoFilesMeansEveryLookupAnswersItsDefault()
    {
        using var f = new TranslationFolder();
        var imp = f.Importer();
        Assert.Equal("authored", imp.getValue(Id, 0, "authored"));
        Assert.Empty(imp.dic);
    }

    [Theory]
    [InlineData(new byte[] { 0xC3, 0x28 }, 2)]           // a lead byte without its continuation
    [InlineData(new byte[] { 0xFF, 0xFE }, 2)]           // a UTF-16 byte-order mark
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 }, 2)]     // an encoded surrogate
    [InlineData(new byte[] { 0xC0, 0xAF }, 2)]           // an overlong form
    public void AFileThatIsNotUtf8IsReportedAndAddsNothing(byte[] bad, int badLine)
    {
        using var f = new TranslationFolder();
        var good = Encoding.UTF8.GetBytes($"name,-,{Id},a,b,c,d\r\n");
        // The bad bytes are joined in as raw bytes, because encoding a string would not produce
        // them. They open the second line, since the CR LF before them counts as one line end.
        f.WriteBytes("bad.csv", [.. good, .. bad, .. Encoding.UTF8.GetBytes($",-,{Id2},x,y,z,w\n")]);
        f.Write("next.csv", $"name,-,{Id2},next,,,\n");
        var imp = f.Importer("bad.csv", "next.csv");
        // The valid first row is dropped too: a file adds its rows only if all of it decodes. Id2
        // then comes from next.csv, as if bad.csv were not there.
        Assert.Equal("dflt", imp.getValue(Id, 0, "dflt"));
        Assert.Equal("next", imp.getValue(Id2, 0, "dflt"));
        var err = Assert.Single(f.Log, e => e.Level == LogLevel.Error);
        Assert.Equal($"csv is not valid UTF-8, skipped:bad.csv (line {badLine})", err.Text);
    }

    [Fact]
    public void LookupsLogAsTheyGo()
    {
        using var f = new TranslationFolder();
        f.Write("t.csv", $"name,-,{Id},a,b,c,d\n");
        var imp = f.Importer("t.csv");
        int before = f.Log.Count();
        imp.getValue(Id, 0, "");
        imp.getValue(Id2, 0, "");
        imp.getValue(Id, 4, "");
        // Each of the three lookups logs "csv get 1". Only the first finds a text, and only it
        // goes on to "csv get 2"; the unknown id and the column past the end stop before that.
        Assert.Equal(["csv get 1", "csv get 2", "csv get 1", "csv get 1"], f.Log.Skip(before).Select(e => e.Text));
    }

    [Fact]
    public void TheTableIsReadOnceAndSurvivesASceneLoad()
    {
        using var f = new TranslationFolder();
        f.Write("t.csv", $"name,-,{Id},a,b,c,d\n");
        var imp = f.Importer("t.csv");
        Assert.Same(imp, CSVImporter.Instance);
        // A second importer in a later scene goes away and does not read the files again.
        var scene = new Scene("second");
        scene.CreateObject("other").AddComponent(new CSVImporter { fileNames = ["t.csv"] }, runHooks: false);
        f.Runtime.AddScene(scene);
        // One such line is logged for each file name that an importer works through, so a single
        // one shows that the second importer read nothing.
        Assert.Single(f.Log, e => e.Text.StartsWith("hoge:"));
        Assert.Same(imp, CSVImporter.Instance);
        // The first importer lives in the scene that the runtime keeps, which is why its table
        // outlasts scene changes.
        Assert.Same(f.Runtime.KeepAliveScene, imp.SceneObject.Scene);
    }

    [Fact]
    public void NoByteSequenceCrashesTheReader()
    {
        // The fixed seed makes a failing input come back on the next run.
        var random = new Random(1234);
        var alphabet = Encoding.UTF8.GetBytes(",,,\n\r<LF>memo1a\u00e9\u3042");
        var table = new Dictionary<string, string[]>();
        using var f = new TranslationFolder();
        for (int n = 0; n < 2000; n++)
        {
            var bytes = new byte[random.Next(0, 200)];
            for (int i = 0; i < bytes.Length; i++)
                bytes[i] = random.Next(8) == 0 ? (byte)random.Next(256) : alphabet[random.Next(alphabet.Length)];
            // An exception from ReadRows fails the test. The table is shared by all rounds, and
            // the upper bound of Next is exclusive, so the buffer has 16 to 63 bytes.
            CSVImporter.ReadRows(new MemoryStream(bytes), "fuzz.csv", table, bufferSize: random.Next(16, 64));
        }
        Assert.All(table.Values, v => Assert.Equal(4, v.Length));
    }

    [Fact]
    public void ReadingThroughASmallBufferGivesTheSameTable()
    {
        // Long lines, CR LF pairs and multi-byte characters cut by every buffer size.
        var sb = new StringBuilder("\uFEFF" + Header + "\r\n");
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            // The three kinds of line end take turns, so a CR LF pair can fall across the edge of
            // a buffer.
            string end = (i % 3) switch { 0 => "\n", 1 => "\r\n", _ => "\r" };
            // The first text can hold 39 characters of three bytes each, 117 bytes in all, so one
            // field can span several fills of the smallest buffer.
            sb.Append($"m{i},-,{Guid.NewGuid():D},{new string('あ', random.Next(0, 40))}<LF>{i},x,,{new string('z', random.Next(0, 90))}{end}");
            // This happens at i = 0, 50, 100, 150, 200 and 250, which gives six short lines, two
            // with each kind of line end.
            if (i % 50 == 0) sb.Append("short,line" + end);
        }
        var bytes = Encoding.UTF8.GetBytes(sb.ToString());
        using var f = new TranslationFolder();
        var whole = new Dictionary<string, string[]>();
        // The buffer is larger than the data, so nothing is cut, and this table is the reference
        // for the smaller sizes.
        CSVImporter.ReadRows(new MemoryStream(bytes), "t.csv", whole, bufferSize: bytes.Length + 16);
        Assert.Equal(300, whole.Count);
        var warnings = f.Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        foreach (int size in new[] { 16, 17, 31, 64, 100, 257 })
        {
            var small = new Dictionary<string, string[]>();
            CSVImporter.ReadRows(new MemoryStream(bytes), "t.csv", small, bufferSize: size);
            // Both sides are sorted by id so that the comparison does not depend on the order in
            // which a dictionary lists its entries.
            Assert.Equal(whole.OrderBy(p => p.Key).Select(p => string.Join("|", p.Value)), small.OrderBy(p => p.Key).Select(p => string.Join("|", p.Value)));
        }
        // The same short lines, by the same line numbers, at every size.
        var all = f.Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        // The data is read seven times, once whole and once for each of the six sizes, so the six
        // warnings of the first read must appear seven times over in the same order.
        Assert.Equal(Enumerable.Repeat(warnings, 7).SelectMany(w => w), all);
    }
}
