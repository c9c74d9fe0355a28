using StateType = EventAsset.StateType;

namespace Lamplit.EndToEnd.Tests.Progress;

/// <summary>The scripted playthrough of case 1 in the repository, played by the program headless from the title to "Find the fault".</summary>
public class CaseOnePlaythroughTests
{
    private static readonly (string Event, StateType State)[] End =
    [
        ("case1_dark_lamp", StateType.Complete),
        ("case1_arrival", StateType.Complete),
        ("case1_hear_mina", StateType.Complete),
        ("case1_search_house", StateType.Complete),
        ("case1_examine_coat", StateType.Complete),
        ("case1_check_clock", StateType.Complete),
        ("case1_read_logbook", StateType.Complete),
        ("case1_open_chest", StateType.Complete),
        ("case1_climb_tower", StateType.Complete),
        ("case1_find_fault", StateType.Complete),
        // Opened by the climb; nothing of it is done yet.
        ("case2_missing_letter", StateType.Active),
        ("case2_talk_oskar", StateType.Active),
        ("case2_read_note", StateType.NonActive),
        ("trust_oskar", StateType.Active),
    ];

    [Fact]
    public void TheScriptedClicks_PlayTheFirstCaseThrough_AndTheSaveHoldsItsEnd()
    {
        string script = CaseOneRecorder.ScriptPath;
        string frames = File.ReadLines(script).Select(l => l.Split(' ')).Last(p => p.Length > 1 && long.TryParse(p[0], out _))[0];
        var data = Repo.TempDir();
        var log = Path.Combine(Repo.TempDir(), "case1.log");
        var run = ProgramRun.Of("--content", Repo.Content, "--data-dir", data, "--headless", "--frames", (long.Parse(frames) + 60).ToString(), "--input", script, "--log", log);
        Assert.True(run.ExitCode == 0, run.Err);

        var lines = File.ReadAllLines(log);
        Assert.DoesNotContain(lines, l => l.Split(' ', 3)[1] != "info");
        string[] said = lines.Select(l => l.Split(' ', 3)[2]).Where(t => t.StartsWith("TextUI:", StringComparison.Ordinal) && t.Length > 7).ToArray();
        // The wrong number first, then the right one; the key goes to the door from the item window.
        Assert.Contains("TextUI:The dials click round, but the lock holds. That is not the number.", said);
        Assert.Contains("TextUI:Seven, four, nought. The lock gives, and the lid comes up.", said);
        Assert.Contains(lines, l => l.EndsWith(" info UseItem", StringComparison.Ordinal));
        Assert.Equal("TextUI:Listen. Someone is knocking at the parlour door downstairs.", said[^1]);

        // What the save file holds, read by a fresh game on the same folder.
        Assert.True(File.Exists(Path.Combine(data, SaveLibrary.DefaultFileName)));
        var session = GameSession.Open(new GameSessionOptions { ContentDir = Repo.Content, DataDir = data, Seed = 0, Configure = r => r.Log.Capture() });
        session.LoadScene("Main");
        var host = new HeadlessHost(session.Runtime);
        host.Step();
        SaveManager.Instance!.load();
        Assert.Equal(End, End.Select(e => (e.Event, session.Content.LoadAsset<EventAsset>($"events/{e.Event}.yaml").stateType)));
        var key = session.Content.LoadAsset<ItemAsset>("items/brass_key.yaml");
        Assert.Equal((0, true), (key.num, key.possession)); // found in the chest, used on the tower door
        var note = session.Content.LoadAsset<ItemAsset>("items/edgar_note.yaml");
        Assert.Equal((0, false), (note.num, note.possession));
        Assert.DoesNotContain(session.Runtime.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
