/*
 * Checks the CSV files that the exporters write from events, items, memos and talk scripts, down
 * to the byte-order mark, and that the importer reads the same texts back. A test builds assets
 * and exporters in one scene, calls Load to put that scene into the runtime, and then either calls
 * exportCSV on single exporters or lets TranslationExport.Run write them under an output folder.
 * Lines and Warnings read back the two results, the file and the log. The last tests cover failed
 * writes, clashing file names and names that Run refuses.
 */
using System.Text;
using MyCommands;

namespace Lamplit.Game.Tests.Localization;

public class CSVExporterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder and the scene are
    /// not shared between tests, and Dispose clears up after each one.
    /// </summary>
    private readonly TranslationFolder folder = new();
    private readonly Scene scene = new("export");

    public void Dispose() => folder.Dispose();

    private string OutPath(string name) => Path.Combine(folder.Root, "Translation", name);

    /// <summary>
    /// Gives the exporter a full path in the Translation folder, where folder.Importer looks for
    /// its files. Tests of Run that need a name relative to the output folder set fileName again
    /// afterwards.
    /// </summary>
    private T Exporter<T>(string fileName) where T : CSVExporterBase, new()
    {
        var e = scene.CreateObject(typeof(T).Name).AddComponent<T>();
        e.fileName = OutPath(fileName);
        return e;
    }

    private void Load()
    {
        // A scene that the runtime already holds is not added a second time.
        if (!folder.Runtime.Scenes.Contains(scene)) folder.Runtime.AddScene(scene);
    }

    private string[] Lines(string name)
    {
        // The file is read as bytes because File.ReadAllText would drop the byte-order mark that
        // the next line checks.
        var bytes = File.ReadAllBytes(OutPath(name));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        var text = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        Assert.EndsWith(Environment.NewLine, text);
        // Just one line end is taken off, so a stray blank line at the end of the file would show
        // up as an extra empty element.
        return text[..^Environment.NewLine.Length].Split(Environment.NewLine);
    }

    private List<string> Warnings => folder.Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();

    /// <summary>
    /// The name also goes into AssetPath, which the warnings quote to say which asset a text came
    /// from.
    /// </summary>
    private static EventAsset Event(string name, string description = "", string memo = "", string hint = "") =>
        new() { Name = name, AssetPath = $"events/{name}.yaml", eventName = name, description = description, memo = memo, hint = hint };

    /// <summary>
    /// The description ends up in the memo1 column of the talk rows, while the object name is what
    /// the warnings quote. The steps keep the order given, and the line numbers in memo2 follow
    /// from it.
    /// </summary>
    private MyTalkCommands Talk(string name, string description, params SubCommandBase[] steps)
    {
        var t = scene.CreateObject(name).AddComponent<MyTalkCommands>();
        t.message = name;
        t.description = description;
        t.subCommandBases.AddRange(steps);
        return t;
    }

    /// <summary>
    /// The importer finds a row by the id column, and data1 to data4 are its columns 0 to 3. A "-"
    /// fills a column that the kind of owner does not use, which differs from an empty field, where
    /// the text exists but is empty.
    /// </summary>
    private const string Header = "memo1,memo2,id,data1,data2,data3,data4";

    [Fact]
    public void Rows_FollowTheHeader_WithTheColumnsOfEachKindOfOwner()
    {
        var lamp = Event("Lamp", "It is dark.", "Ask Mina.", "Look up.");
        var events = Exporter<EventCSVExporter>("events.csv");
        events.eventAssets = [lamp, null];
        var key = new ItemAsset { Name = "key", ItemName = "Key", description = "" };
        var items = Exporter<ItemCSVExporter>("items.csv");
        items.itemAssets = [null, key];
        var logbook = new MemoAsset { Name = "logbook", memoName = "Logbook", memo = "7:40 - lamp lit." };
        var memos = Exporter<MemoCSVExporter>("memos.csv");
        memos.memoAssets = [logbook];
        Load();
        events.exportCSV();
        items.exportCSV();
        memos.exportCSV();

        Assert.Equal([Header, $"Lamp,-,{lamp.guid},Lamp,It is dark.,Ask Mina.,Look up."], Lines("events.csv"));
        // An empty slot gives no row; an item without a description has an empty data2.
        Assert.Equal([Header, $"Key,-,{key.guid},Key,,-,-"], Lines("items.csv"));
        Assert.Equal([Header, $"-,-,{logbook.guid},Logbook,7:40 - lamp lit.,-,-"], Lines("memos.csv"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void TalkRows_NumberOnlyTheTalkLinesOfEachScript_AndEscapeLineBreaks()
    {
        var a = new SubTalk { talk = "One" };
        var b = new SubTalk { talk = "Two\nlines" };
        var c = new SubTalk { talk = "Three\r\nwith CR LF" };
        var d = new SubTalk { talk = "Again" };
        // The fade between the first two talk lines takes no number, so the lines count 1, 2, 3
        // and not 1, 3, 4. The count starts again at 1 for the second script.
        Talk("First", "the first talk", a, new SubFade(), b, c);
        var hidden = Talk("Second", "a hidden talk", d);
        // An inactive script is still exported, although a talk run would not find it. A CR LF
        // pair, as in the third line, becomes one <LF> and not two.
        hidden.SceneObject.SetActive(false);
        var talk = Exporter<TalkCSVExporter>("talk.csv");
        Load();
        talk.exportCSV();

        Assert.Equal([
            Header,
            $"the first talk,1,{a.guid},One,-,-,-",
            $"the first talk,2,{b.guid},Two<LF>lines,-,-,-",
            $"the first talk,3,{c.guid},Three<LF>with CR LF,-,-,-",
            $"a hidden talk,1,{d.guid},Again,-,-,-",
        ], Lines("talk.csv"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void TextsThatCannotReadBack_AreWrittenAsTheyAre_AndWarnedAbout_ByOwnerAndField()
    {
        var coat = Event("case1_coat", "Wet, cold.", "", "a\rb");
        var events = Exporter<EventCSVExporter>("events.csv");
        events.eventAssets = [coat];
        var line = new SubTalk { talk = "Well, well." };
        Talk("Remark", "a remark", line);
        var talk = Exporter<TalkCSVExporter>("talk.csv");
        Load();
        events.exportCSV();
        talk.exportCSV();

        // Nothing is quoted or escaped for the comma, so "Wet, cold." splits into two fields and
        // the row has 7 + 1 = 8. The lone carriage return in the hint does not end the line here,
        // because Lines splits on the platform's line end.
        Assert.Equal(8, Lines("events.csv")[1].Split(',').Length);
        var w = Warnings;
        Assert.Equal(3, w.Count);
        Assert.Contains(w, t => t.Contains("event 'case1_coat' (events/case1_coat.yaml), field 'description', has a comma"));
        Assert.Contains(w, t => t.Contains("event 'case1_coat' (events/case1_coat.yaml), field 'hint', has a carriage return"));
        Assert.Contains(w, t => t.Contains("talk line 1 of 'Remark' (Remark), field 'talk', has a comma"));
    }

    [Fact]
    public void WhatIsExported_ReadsBackThroughTheTranslationTable_ToTheSameTexts()
    {
        // These texts avoid commas and lone carriage returns, which would not read back. Line
        // feeds may appear, since they go out as <LF> and come back as line feeds.
        var ev = Event("Fog", "Thick fog.\nNo boats.", "Wait for dawn.", "");
        var events = Exporter<EventCSVExporter>("events.csv");
        events.eventAssets = [ev];
        var item = new ItemAsset { Name = "wick", ItemName = "Spare wick", description = "A coil of wick." };
        var items = Exporter<ItemCSVExporter>("items.csv");
        items.itemAssets = [item];
        var line = new SubTalk { talk = "Hello.\n\nIt's late." };
        Talk("Hi", "greeting", line);
        var talk = Exporter<TalkCSVExporter>("talk.csv");
        Load();
        events.exportCSV();
        items.exportCSV();
        talk.exportCSV();

        var table = folder.Importer("events.csv", "items.csv", "talk.csv");
        Assert.Equal(ev.eventName, table.getValue(ev.guid, 0, "?"));
        Assert.Equal(ev.description, table.getValue(ev.guid, 1, "?"));
        Assert.Equal(ev.memo, table.getValue(ev.guid, 2, "?"));
        // The empty hint has to come back as an empty text. The default "?" would mean that the
        // row or the column was not found.
        Assert.Equal("", table.getValue(ev.guid, 3, "?"));
        Assert.Equal(item.ItemName, table.getValue(item.guid, 0, "?"));
        Assert.Equal(item.description, table.getValue(item.guid, 1, "?"));
        Assert.Equal(line.talk, table.getValue(line.guid, 0, "?"));
    }

    [Fact]
    public void ASecondExport_ReplacesTheFirst_AndAFailedOne_LeavesTheOldFileAndNoPartialFile()
    {
        var ev = Event("Lamp", "first");
        var events = Exporter<EventCSVExporter>("events.csv");
        events.eventAssets = [ev];
        Load();
        events.exportCSV();
        ev.description = "second";
        events.exportCSV();
        Assert.Equal(2, Lines("events.csv").Length);
        // The empty memo and hint leave the two commas at the end of the row.
        Assert.EndsWith(",second,,", Lines("events.csv")[1]);

        // A folder that does not exist cannot be written: the error comes out and nothing is left behind.
        events.fileName = Path.Combine(folder.Root, "no-such-folder", "events.csv");
        // ThrowsAny also accepts derived types, such as the DirectoryNotFoundException that .NET
        // throws for a missing folder.
        Assert.ThrowsAny<IOException>(events.exportCSV);
        Assert.False(Directory.Exists(Path.Combine(folder.Root, "no-such-folder")));

        // A file that cannot be replaced (a folder stands at its name) keeps what was there; no temporary file stays.
        var blocked = OutPath("blocked.csv");
        Directory.CreateDirectory(blocked);
        events.fileName = blocked;
        Assert.ThrowsAny<IOException>(events.exportCSV);
        Assert.True(Directory.Exists(blocked));
        // The listing holds files and folders alike, so a leftover temporary file would show. It
        // is sorted because the file system promises no order.
        Assert.Equal(["blocked.csv", "events.csv"], Directory.GetFileSystemEntries(Path.Combine(folder.Root, "Translation")).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void TheExportRun_WritesUnderTheOutputFolder_AndRefusesTwoExportersOnOneFile()
    {
        var events = Exporter<EventCSVExporter>("x");
        // Run takes this name relative to the output folder and returns the full path. The field
        // still holds the relative name afterwards, so a later Run can start from it again.
        events.fileName = "sub/events.csv";
        events.eventAssets = [Event("Lamp")];
        // This exporter gets no file name here, and it adds no path to the result.
        scene.CreateObject("Nothing").AddComponent<ObjectCSVExporter>();
        Load();
        Directory.CreateDirectory(Path.Combine(folder.Root, "sub"));
        var written = TranslationExport.Run(folder.Runtime, folder.Root);
        Assert.Equal([Path.Combine(folder.Root, "sub", "events.csv")], written);
        Assert.Equal("sub/events.csv", events.fileName);

        var again = scene.CreateObject("Again").AddComponent<ItemCSVExporter>();
        again.fileName = "sub/events.csv";
        var e = Assert.Throws<InvalidOperationException>(() => TranslationExport.Run(folder.Runtime, folder.Root));
        // The name in the message is both the type of the first exporter and the name that
        // Exporter<T> gave its object.
        Assert.Contains("which 'EventCSVExporter' writes too", e.Message);
    }

    [Theory]
    [InlineData("../../escaped.csv")]
    [InlineData("/tmp/escaped.csv")]
    [InlineData("out/escaped.csv")]
    [InlineData("planted.csv")]
    public void AFileNameThatLeadsOutOfTheOutputFolder_IsRefused_AndNothingIsWritten(string fileName)
    {
        var elsewhere = Directory.CreateTempSubdirectory("lamplit-elsewhere-").FullName;
        try
        {
            var outDir = Directory.CreateDirectory(Path.Combine(folder.Root, "export")).FullName;
            Directory.CreateSymbolicLink(Path.Combine(outDir, "out"), elsewhere);
            File.WriteAllText(Path.Combine(elsewhere, "victim"), "keep");
            File.CreateSymbolicLink(Path.Combine(outDir, "planted.csv"), Path.Combine(elsewhere, "victim"));
            var events = Exporter<EventCSVExporter>(fileName);
            events.eventAssets = [Event("Lamp")];
            Load();

            var e = Assert.Throws<InvalidOperationException>(() => TranslationExport.Run(folder.Runtime, outDir));
            Assert.Contains("not a plain file inside the output folder", e.Message);
            // The listing would show a new file and the text would show an overwritten one, so
            // both are checked.
            Assert.Equal(["victim"], Directory.GetFiles(elsewhere).Select(Path.GetFileName));
            Assert.Equal("keep", File.ReadAllText(Path.Combine(elsewhere, "victim")));
            Assert.False(File.Exists(Path.GetFullPath(Path.Combine(outDir, "../../escaped.csv"))));
        }
        finally { Directory.Delete(elsewhere, recursive: true); }
    }
}
