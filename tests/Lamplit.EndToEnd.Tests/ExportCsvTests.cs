/*
 * Runs the content export-csv command and compares its files with texts gathered from a game
 * session over the same content. The main test lists each text with its id and column, reads the
 * files back through CSVImporter, and expects equal text from intact rows and a warning for each
 * text that breaks its row. The other tests check that the exporters in the Main scene list the
 * asset files on disk, and that an unusable output folder gives one error line.
 */
using MyCommands;

namespace Lamplit.EndToEnd.Tests;

public class ExportCsvTests
{
    [Fact]
    public void TheDemosExport_ReadsBackToTheSameTexts_AndEveryTextWithACommaIsNamed()
    {
        var root = Repo.TempDir();
        try
        {
            // The folder name matters: the importer below gets only root and the bare file names,
            // and has to find the files from those.
            var outDir = Path.Combine(root, "Translation");
            var run = ProgramRun.Of("content", "export-csv", "--content", Repo.Content, "--out", outDir);
            Assert.True(run.ExitCode == 0, run.Err);
            var files = Directory.GetFiles(outDir).Select(Path.GetFileName).Order().ToArray();
            Assert.Contains("events.csv", files);
            Assert.Contains("items.csv", files);
            Assert.Contains("talk.csv", files);
            Assert.Contains("memos.csv", files);
            Assert.DoesNotContain(files, f => f!.EndsWith(".tmp"));

            // The texts the exporters were given, from a session of their own over the same content.
            var session = GameSession.Open(new GameSessionOptions { ContentDir = Repo.Content, DataDir = Path.Combine(root, "data"), Seed = 0 });
            session.LoadScene("Main");
            var runtime = session.Runtime;
            // Column is the index later passed to getValue, with -1 for a text that is only
            // checked for its warning. Owner and Field are the words that warning must contain.
            var texts = new List<(string Guid, int Column, string Text, string Owner, string Field)>();
            foreach (var e in runtime.FindObjectsOfType<EventCSVExporter>(includeInactive: true).SelectMany(x => x.eventAssets).OfType<EventAsset>())
            {
                texts.Add((e.guid, 0, e.eventName, $"event '{e.Name}'", "eventName"));
                texts.Add((e.guid, 1, e.description, $"event '{e.Name}'", "description"));
                texts.Add((e.guid, 2, e.memo, $"event '{e.Name}'", "memo"));
                texts.Add((e.guid, 3, e.hint, $"event '{e.Name}'", "hint"));
            }
            foreach (var i in runtime.FindObjectsOfType<ItemCSVExporter>(includeInactive: true).SelectMany(x => x.itemAssets).OfType<ItemAsset>())
            {
                texts.Add((i.guid, 0, i.ItemName, $"item '{i.Name}'", "ItemName"));
                texts.Add((i.guid, 1, i.description, $"item '{i.Name}'", "description"));
            }
            foreach (var m in runtime.FindObjectsOfType<MemoCSVExporter>(includeInactive: true).SelectMany(x => x.memoAssets).OfType<MemoAsset>())
            {
                texts.Add((m.guid, 0, m.memoName, $"memo '{m.Name}'", "memoName"));
                texts.Add((m.guid, 1, m.memo, $"memo '{m.Name}'", "memo"));
            }
            foreach (var t in runtime.FindObjectsOfType<MyTalkCommands>(includeInactive: true))
            {
                int n = 0;
                // Only a script with at least one plain SubTalk has its description listed. The
                // exact type test leaves out subclasses, and the prefix keeps the script's key
                // apart from the guids of its lines.
                if (t.subCommandBases.Any(s => s.GetType() == typeof(SubTalk)))
                    texts.Add(("script:" + t.message, -1, t.description, $"talk script '{t.message}'", "description"));
                foreach (var line in t.subCommandBases.OfType<SubTalk>().Where(s => s.GetType() == typeof(SubTalk)))
                    texts.Add((line.guid, 0, line.talk, $"talk line {++n} of '{t.message}'", "talk"));
            }
            // Without this, a scene that yielded no talk would pass the checks below unnoticed.
            Assert.Contains(texts, t => t.Field == "talk");

            var reader = new HeadlessHost();
            reader.Runtime.GameDataPath = root;
            var scene = new Scene("read");
            var table = new CSVImporter { fileNames = files! };
            scene.CreateObject("Translation").AddComponent(table, runHooks: false);
            reader.Runtime.AddScene(scene);

            // A comma moves every later field of its row, so a row reads back whole only when none of its texts has one.
            static bool Cut(string text) => text.Contains(',') || text.Contains('\r');
            // One cut text marks its whole row. If an item's description has a comma, its name
            // shares the guid and is no longer expected to read back either.
            var cutRows = texts.Where(t => Cut(t.Text)).Select(t => t.Guid).ToHashSet();
            // A script whose description is cut cuts every one of its rows.
            foreach (var t in runtime.FindObjectsOfType<MyTalkCommands>(includeInactive: true))
                if (cutRows.Contains("script:" + t.message))
                    foreach (var line in t.subCommandBases.OfType<SubTalk>()) cutRows.Add(line.guid);
            foreach (var t in texts)
            {
                // A description has no column to look up, so it is checked only for its warning
                // and the loop moves on.
                if (t.Column < 0) { if (Cut(t.Text)) Assert.Contains(run.ErrLines, l => l.Contains(t.Owner) && l.Contains("field 'description', has a")); continue; }
                // A text in an intact row must read back exactly, and a cut text must be named in
                // a warning. A clean text that shares a row with a cut one gets neither check.
                if (!cutRows.Contains(t.Guid)) Assert.True(t.Text == table.getValue(t.Guid, t.Column, "(none)"), $"{t.Owner} {t.Field} read back as '{table.getValue(t.Guid, t.Column, "(none)")}'");
                else if (Cut(t.Text)) Assert.Contains(run.ErrLines, l => l.Contains($"{t.Owner}") && l.Contains($"field '{t.Field}', has a"));
            }
            // At least one intact text must span lines, so the round trip is known to cover line
            // breaks.
            Assert.Contains(texts, t => !cutRows.Contains(t.Guid) && t.Text.Contains('\n'));
            int unreadable = texts.Count(t => Cut(t.Text));
            Assert.True(unreadable > 0, "the demo has texts with commas, so the warnings are seen");
            // There is one warning per text, not per comma: a text with three commas counts once
            // on both sides.
            Assert.Equal(unreadable, run.ErrLines.Count(l => l.Contains("CSV export:")));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void TheDemosExporters_ListEveryEventItemAndMemoOfTheContent()
    {
        var root = Repo.TempDir();
        try
        {
            var session = GameSession.Open(new GameSessionOptions { ContentDir = Repo.Content, DataDir = root, Seed = 0 });
            session.LoadScene("Main");
            var rt = session.Runtime;
            // Empty slots are dropped and both lists are sorted, so the order in the scene does
            // not matter, but an asset listed twice still fails.
            string[] Listed(IEnumerable<DataAsset?> assets) => assets.OfType<DataAsset>().Select(a => a.AssetPath).Order().ToArray();
            // Files are picked by their type line and not by folder alone, since a folder may hold
            // other kinds of asset. The paths are built with a forward slash to match AssetPath.
            string[] Files(string folder, string type) => Directory.GetFiles(Path.Combine(Repo.Content, folder), "*.yaml")
                .Where(f => File.ReadLines(f).Any(l => l.Trim() == $"type: {type}"))
                .Select(f => $"{folder}/{Path.GetFileName(f)}").Order().ToArray();
            Assert.Equal(Files("events", "EventAsset"), Listed(rt.FindObjectsOfType<EventCSVExporter>(true).SelectMany(e => e.eventAssets)));
            Assert.Equal(Files("items", "ItemAsset"), Listed(rt.FindObjectsOfType<ItemCSVExporter>(true).SelectMany(e => e.itemAssets)));
            Assert.Equal(Files("memos", "MemoAsset"), Listed(rt.FindObjectsOfType<MemoCSVExporter>(true).SelectMany(e => e.memoAssets)));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void AnOutputFolderThatCannotBeMade_IsOneLine_AndANonZeroExit()
    {
        var root = Repo.TempDir();
        try
        {
            // A plain file stands where a parent folder is needed, so the output folder cannot be
            // created under it.
            var file = Path.Combine(root, "a-file");
            File.WriteAllText(file, "x");
            var run = ProgramRun.Of("content", "export-csv", "--content", Repo.Content, "--out", Path.Combine(file, "sub"));
            Assert.Equal(1, run.ExitCode);
            var line = Assert.Single(run.ErrLines);
            Assert.StartsWith("lamplit: cannot write into the output folder", line);
            // The failed export must leave nothing behind beside the file that was there before.
            Assert.Equal(["a-file"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
