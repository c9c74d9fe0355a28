namespace Lamplit.EndToEnd.Tests;

public class ContentCheckTests
{
    [Fact]
    public void TheShippedContent_HasNoErrors()
    {
        var run = ProgramRun.Of("content", "check", "--content", Repo.Content);
        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        Assert.Contains("content check: 0 error(s)", run.Out);
    }

    /// <summary>A copy of the shipped content with one fault of each kind put in; each is found at its file and line.</summary>
    [Fact]
    public void ABrokenCopy_HasEachFaultFoundAtItsFileAndLine()
    {
        var root = Repo.TempDir();
        try
        {
            var content = Path.Combine(root, "content");
            Repo.CopyTree(Repo.Content, content);
            var faults = new List<(string Place, string Words)>();

            // A line too long for the talk window.
            string longLine = string.Join(" ", Enumerable.Repeat("The bag has been very heavy this week, miss, very heavy indeed.", 8));
            faults.Add(Edit(content, "prefabs/oskar.yaml", "talk: Evening, miss. I saw the lamp was out, so I came up the hill.", $"talk: {longLine}", "spills out of the talk window"));

            // Texts too long for the other windows' boxes, one of each kind. A name shown in two boxes is found in each.
            faults.Add(Edit(content, "items/brass_key.yaml", "initialItemName: Brass key", "initialItemName: Brass key from the old lighthouse keeper's oak chest", "spills out of the item window's name"));
            faults.Add((faults[^1].Place, "spills out of the inventory list's button"));
            faults.Add(Edit(content, "items/matches.yaml", "initialDescription: A small box of matches from the parlour sideboard.",
                "initialDescription: A small box of matches from the parlour sideboard, half of them spent, the rest damp from the sea air of the island.", "spills out of the item window's description"));
            faults.Add(Edit(content, "memos/tower_door.yaml", "memoName: The tower door", "memoName: The iron-bound door at the foot of the tower stairs", "spills out of the memo's title"));
            faults.Add(Edit(content, "events/case1_dark_lamp.yaml", "hint: Mina wrote the letter. Start with her.",
                "hint: " + string.Join(" ", Enumerable.Repeat("Look closely at the lens, at its rim and at its centre.", 6)), "spills out of the case page's hint"));
            faults.Add(Edit(content, "events/case3_relight.yaml", "eventName: Relight the Lamp", "eventName: Relight the Lamp of the Lighthouse on the Rock", "spills out of the case page's title"));
            faults.Add((faults[^1].Place, "spills out of the case list's button"));
            faults.Add(Edit(content, "events/case2_missing_letter.yaml", "Where is his letter?",
                string.Join(" ", Enumerable.Repeat("Where is his letter, and who took it from the mail bag?", 9)), "spills out of the case page's text", column: null));
            faults[^1] = (Where(content, "events/case2_missing_letter.yaml", "description: |-", "|-"), faults[^1].Words);
            faults.Add(Edit(content, "prefabs/ui.yaml", "text: \"A brass combination lock\"", "text: \"A brass combination lock with three wheels, set by Edgar to the hour the lamp went out\"", "spills out of the label", column: "\"A brass"));
            faults.Add(Edit(content, "prefabs/ui.yaml", "text: \"Accuse him\"", "text: \"Accuse him of taking the letter from the bag, of hiding it from Mina and of lying to her about it since the morning\"", "spills out of the label", column: "\"Accuse"));
            faults.Add(Edit(content, "prefabs/options.yaml", "text: \"Volume\"", "text: \"The volume of the music and of every sound\"", "spills out of the label", column: "\"The volume"));
            faults.Add(Edit(content, "prefabs/rooms.yaml", "roomName: Study", "roomName: Edgar's study, with the logbook on the desk, the chest by the wall and the shelves of charts", "spills out of the map's room name"));
            faults.Add(Edit(content, "prefabs/title.yaml", "gameName: The Dark Lamp", "gameName: The Dark Lamp of the Lighthouse on the Rock", "spills out of the title's name"));
            faults.Add(Edit(content, "prefabs/case1.yaml", "objectName: Tower door", "objectName: The iron-bound tower door", "spills out of the name plate"));

            // A translated memo too long for the memo window, measured with the font bundle beside its file.
            faults.Add(AppendToRow(content, "Translation/ja/talk.csv", "6a276651-f2f4-48f6-b93a-0ba226e963a7", 4, string.Concat(Enumerable.Repeat("<LF>嵐はまだ続いている。", 6)), "spills out of the memo's text"));

            // A follow-up that runs a talk no script defines.
            faults.Add(Edit(content, "prefabs/progress.yaml", "{targetEvenSO: events/case1_open_chest.yaml, itemSO: items/brass_key.yaml}",
                "{targetEvenSO: events/case1_open_chest.yaml, talkMessage: ChestOpened, itemSO: items/brass_key.yaml}", "'ChestOpened'", column: "ChestOpened"));

            // A condition on an item that nothing gives.
            File.WriteAllText(Path.Combine(content, "items/lost_ring.yaml"), "type: ItemAsset\nguid: 5b0c56e2-9d0e-4d67-9a57-0a3a1f6c9e11\ninitialItemName: Lost ring\n");
            faults.Add(Edit(content, "scenes/CommandsEvening.yaml", "itemSO: items/edgar_note.yaml", "itemSO: items/lost_ring.yaml", "'Lost ring' is needed", column: "items/"));

            // Two events with one guid: both places are named.
            var talkGuid = "d37b6fca-9e5e-4b6f-8369-2654e843c7ed";
            faults.Add(Edit(content, "events/case2_read_note.yaml", "guid: 967dfd6b-2ee0-46a3-b5bf-1c61a2fde0e5", $"guid: {talkGuid}", $"guid {talkGuid} is used in 2 places"));
            faults.Add((Where(content, "events/case2_talk_oskar.yaml", $"guid: {talkGuid}", talkGuid), $"guid {talkGuid} is used in 2 places"));

            // A translation row with a comma in its text.
            File.AppendAllText(Path.Combine(content, "Translation/talk.csv"), "Oskar,1,0ce949ff-6e95-4de8-8833-283d45465362,Evening, miss.,-,-,-\n");
            faults.Add(("Translation/talk.csv:2:", "this row has 8 fields"));

            // An event nothing can move (a warning: it may be meant for later).
            File.WriteAllText(Path.Combine(content, "events/side_visit.yaml"), "type: EventAsset\nguid: 0f2b8a51-3c1d-4e7f-9a6b-2d4c5e6f7a81\neventName: Visit the harbour\nisMain: false\n");
            faults.Add(Edit(content, "events/event_list.yaml", "  - events/trust_oskar.yaml", "  - events/trust_oskar.yaml\n  - events/side_visit.yaml", "", column: null));
            faults[^1] = ("events/side_visit.yaml:3:12:", "warning: event 'Visit the harbour' can never move");

            var run = ProgramRun.Of("content", "check", "--content", content);
            Assert.Equal(1, run.ExitCode);
            var lines = run.Out.Split('\n');
            foreach (var (place, words) in faults)
                Assert.True(lines.Any(l => l.StartsWith(place, StringComparison.Ordinal) && l.Contains(words) && l.Contains("; fix: ")),
                    $"expected a finding at {place} with '{words}' and a fix hint; got:\n{run.Out}");
            Assert.Contains($"content check: {faults.Count(f => !f.Words.StartsWith("warning", StringComparison.Ordinal))} error(s)", run.Out);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    // Replaces text in a content file and returns the expected "file:line:column:" of the finding, placed at the
    // first occurrence of <paramref name="column"/> in the new text (or the start of the replaced text).
    private static (string Place, string Words) Edit(string content, string file, string from, string to, string words, string? column = "")
    {
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        Assert.True(text.Contains(from, StringComparison.Ordinal), $"{file} no longer has '{from}'; update the test's fixture");
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
        return (column is null ? "" : Where(content, file, to, column.Length == 0 ? to.Split(':')[1].TrimStart() : column), words);
    }

    // Appends text to field FIELD (0-based) of the CSV row with the given id; the finding is placed at the row.
    private static (string Place, string Words) AppendToRow(string content, string file, string id, int field, string more, string words)
    {
        var path = Path.Combine(content, file);
        var lines = File.ReadAllLines(path);
        int at = Array.FindIndex(lines, l => l.Split(',').Length > 2 && l.Split(',')[2] == id);
        Assert.True(at >= 0, $"{file} has no row {id}; update the test's fixture");
        var fields = lines[at].Split(',');
        fields[field] += more;
        lines[at] = string.Join(",", fields);
        File.WriteAllLines(path, lines);
        return ($"{file}:{at + 1}:1:", words);
    }

    private static string Where(string content, string file, string around, string marker)
    {
        var text = File.ReadAllText(Path.Combine(content, file));
        int at = text.IndexOf(around, StringComparison.Ordinal);
        at = text.IndexOf(marker, at, StringComparison.Ordinal);
        int line = 1 + text.Take(at).Count(c => c == '\n');
        int column = at - (text.LastIndexOf('\n', at - 1) + 1) + 1;
        return $"{file}:{line}:{column}:";
    }
}
