using StateType = EventAsset.StateType;

namespace Lamplit.EndToEnd.Tests.Progress;

/// <summary>
/// The scripted playthrough of the whole game in the repository: part 1 from the title's New game through case 1 and
/// Oskar accused twice, quitting from the title; part 2 continuing on the same data through the note, the matches,
/// the wick and the lamp to the credits. Played by the program headless, in English, with the Japanese files copied
/// in place, and with Japanese chosen in the options file.
/// </summary>
public class WholeGamePlaythroughTests
{
    private static readonly (string Asset, StateType State)[] AfterPart1 =
    [
        ("case1_find_fault", StateType.Complete),
        ("case2_talk_oskar", StateType.Complete),
        ("case2_read_note", StateType.Active),
        ("case3_relight", StateType.NonActive),
        ("trust_oskar", StateType.Failed),
    ];

    private static readonly (string Asset, StateType State)[] End =
    [
        ("case1_dark_lamp", StateType.Complete), ("case1_arrival", StateType.Complete), ("case1_hear_mina", StateType.Complete),
        ("case1_search_house", StateType.Complete), ("case1_examine_coat", StateType.Complete), ("case1_check_clock", StateType.Complete),
        ("case1_read_logbook", StateType.Complete), ("case1_open_chest", StateType.Complete), ("case1_climb_tower", StateType.Complete),
        ("case1_find_fault", StateType.Complete),
        ("case2_missing_letter", StateType.Complete), ("case2_talk_oskar", StateType.Complete), ("case2_read_note", StateType.Complete),
        ("case3_relight", StateType.Complete), ("case3_find_matches", StateType.Complete), ("case3_find_wick", StateType.Complete),
        ("trust_oskar", StateType.Failed),
    ];

    // (item, count, ever held): the key went to the tower door, the wick and the matches to the lamp; the note is kept.
    private static readonly (string Item, int Num, bool Possession)[] EndItems =
    [
        ("brass_key", 0, true), ("edgar_note", 1, true), ("matches", 0, true), ("spare_wick", 0, true),
    ];

    public enum Language { English, JapaneseCopiedInPlace, JapaneseChosenInTheOptions }

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.JapaneseCopiedInPlace)]
    [InlineData(Language.JapaneseChosenInTheOptions)]
    public void TheWholeGame_QuitAndContinuedOnce_WithTheFailedPath_EndsWithEveryCaseSolved(Language language)
    {
        var root = Repo.TempDir();
        try
        {
            string content = Repo.Content;
            var data = Path.Combine(root, "data");
            if (language == Language.JapaneseChosenInTheOptions)
            {
                // The shipped content as it is, with Japanese stored as the options screen stores it.
                var key = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(Path.Combine(content, "prefabs/options.yaml")),
                    @"type: OptionLanguage\s+guid: (\S+)").Groups[1].Value;
                Assert.True(Guids.IsValid(key));
                new SaveLibrary(data).SaveAll([new(key, SaveValue.Of("ja"))], "Lamplit" + OptionBaseScript<string>.optionFileName);
            }
            if (language == Language.JapaneseCopiedInPlace)
            {
                content = Path.Combine(root, "content");
                Repo.CopyTree(Repo.Content, content);
                File.Copy(Path.Combine(content, "Translation/ja/talk.csv"), Path.Combine(content, "Translation/talk.csv"), overwrite: true);
                Repo.CopyTree(Path.Combine(content, "Translation/ja/font"), Path.Combine(content, "Translation/font"));
            }
            Play(content, data, "whole-1.txt", 7800, Path.Combine(root, "part1.log"));
            if (language != Language.English)
                Assert.Contains(File.ReadAllLines(Path.Combine(root, "part1.log")), l => l.Contains("TextUI:") && l.Contains("ありがとうございます"));
            Check(content, data, AfterPart1, []);
            Assert.Equal(["step_wood", "step_wood", "step_stone", "step_wood"], StepsOfEachWalk(Path.Combine(root, "part1.log.audio")));
            Play(content, data, "whole-2.txt", 4200, Path.Combine(root, "part2.log"));
            Check(content, data, End, EndItems);
            // Up to the lamp room, back down for the matches and the wick, and up again.
            Assert.Equal(["step_stone", "step_wood", "step_wood", "step_stone"], StepsOfEachWalk(Path.Combine(root, "part2.log.audio")));
            // Every item is used in the lamp room: the case moving on there keeps the lamp room's music.
            var log = File.ReadAllLines(Path.Combine(root, "part2.log"));
            var music = AudioRows(Path.Combine(root, "part2.log.audio")).Where(r => r.Event == "play" && r.Source == "AudioManager").ToList();
            foreach (var used in log.Where(l => l.EndsWith(" info UseItem", StringComparison.Ordinal)).Select(l => long.Parse(l.Split(' ')[0])))
                Assert.Contains(music.Last(m => m.Frame <= used + 5).Clip, new[] { "theme_tower", "theme_lit" });
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static void Play(string content, string data, string script, int frames, string log)
    {
        var run = ProgramRun.Of("--content", content, "--data-dir", data, "--headless", "--frames", frames.ToString(),
            "--input", Path.Combine(Path.GetDirectoryName(Repo.Content)!, "playthroughs", script), "--log", log, "--audio-log", log + ".audio");
        Assert.True(run.ExitCode == 0, run.Err);
        var lines = File.ReadAllLines(log);
        Assert.DoesNotContain(lines, l => l.Split(' ', 3)[1] == "error");
        Assert.Contains(lines, l => l.EndsWith(" info UseItem", StringComparison.Ordinal));
    }

    private static List<(long Frame, string Event, string Source, string Clip)> AudioRows(string file) =>
        File.ReadAllLines(file).Skip(1).Select(l => l.Split('\t')).Select(c => (long.Parse(c[0]), c[2], c[3], c[4])).ToList();

    // The footsteps of each walk to another view: the clip of each run of steps, which all sound alike.
    private static List<string> StepsOfEachWalk(string file)
    {
        var walks = new List<string>();
        long last = 0;
        foreach (var step in AudioRows(file).Where(r => r.Event == "oneshot" && r.Source == "Steps"))
        {
            if (walks.Count == 0 || step.Frame - last > 60) walks.Add(step.Clip);
            else Assert.Equal(walks[^1], step.Clip);
            last = step.Frame;
        }
        return walks;
    }

    // What the save file holds, read by a fresh game on the same folder.
    private static void Check(string content, string data, (string Asset, StateType State)[] events, (string Item, int Num, bool Possession)[] items)
    {
        Assert.True(File.Exists(Path.Combine(data, SaveLibrary.DefaultFileName)));
        var session = GameSession.Open(new GameSessionOptions { ContentDir = content, DataDir = data, Seed = 0, Configure = r => r.Log.Capture() });
        session.LoadScene("Main");
        var host = new HeadlessHost(session.Runtime);
        host.Step();
        SaveManager.Instance!.load();
        Assert.Equal(events, events.Select(e => (e.Asset, session.Content.LoadAsset<EventAsset>($"events/{e.Asset}.yaml").stateType)));
        Assert.Equal(items, items.Select(i =>
        {
            var a = session.Content.LoadAsset<ItemAsset>($"items/{i.Item}.yaml");
            return (i.Item, a.num, a.possession);
        }));
        Assert.DoesNotContain(session.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
