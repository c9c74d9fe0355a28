using MyCommands;

namespace Lamplit.EndToEnd.Tests.Commands;

/// <summary>
/// The Commands scene played headless with the two input scripts beside this file: the talk with Oskar taken by
/// asking, and by accusing him twice; then the shared remark of two objects, the fade to black, the scene change
/// and the evening scene's condition nodes, key wait and stop.
/// </summary>
public class OskarTalkTests
{
    private static string Script(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, name);

    private sealed class Play
    {
        public readonly GameSession Session;
        public readonly HeadlessHost Host;
        public EventAsset Trust => Session.Content.LoadAsset<EventAsset>("events/trust_oskar.yaml");
        public readonly List<string> MinaFaces = new();
        public AudioClip? MusicAfterTalk;
        public bool Waved;
        public float MinasWindowAlpha;

        public Play(string script)
        {
            Session = GameSession.Open(new GameSessionOptions { ContentDir = Repo.Content, DataDir = Repo.TempDir(), Seed = 0, Configure = rt => rt.Log.Capture() });
            Session.LoadScene("Commands");
            Host = new HeadlessHost(Session.Runtime, input: InputScript.Load(Script(script)));
            Host.Rendered += Watch;
            Host.Run(1700);
        }

        // What the log cannot show: Mina's face as each of her talk-node lines comes up, the talk window those
        // lines are shown in (a hook step brings it in; the talk node uses it as it is), the music once her words
        // are over, and whether her animator took the wave.
        private void Watch(Runtime rt)
        {
            var entries = rt.Log.Entries;
            var mina = rt.FindObjectsOfType<FaceScript>(includeInactive: true).FirstOrDefault(f => f.characterName == "Mina");
            if (mina is null) { seen = entries.Count; return; }
            for (; seen < entries.Count; seen++)
            {
                var text = entries[seen].Text;
                if (text is "ct:HardWords" or "ct:KindWords") { MinaFaces.Add("|"); inMinasWords = true; }
                else if (text.StartsWith("ct:", StringComparison.Ordinal)) inMinasWords = false;
                else if (inMinasWords && text.StartsWith("TextUI:", StringComparison.Ordinal)) MinaFaces.Add(mina.nowFaceControlSO?.faceTag ?? "");
                if (text == "ct:Close")
                {
                    MusicAfterTalk = AudioManager.Instance.SourceBGM?.Clip;
                    Waved = mina.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Emote");
                }
            }
            if (inMinasWords && rt.FindFirstObjectOfType<TalkUIScript>()?.GetComponent<UIGroup>() is { } window)
                MinasWindowAlpha = Math.Max(MinasWindowAlpha, window.alpha);
        }

        private int seen;
        private bool inMinasWords;

        public List<LogEntry> Log => Session.Runtime.Log.Entries.ToList();
        public List<string> Texts(string prefix) => Log.Where(e => e.Text.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Text).ToList();
        public long FrameOf(string text) => Log.First(e => e.Text == text).Frame;
        public AudioClip Clip(string path) => Session.Content.LoadAsset<AudioClip>(path);
    }

    [Fact]
    public void Asking_TheTruthKindly_TrustKept_MinaSmiles_CalmMusic()
    {
        var p = new Play("oskar-ask.txt");
        Assert.Equal(["menu:0"], p.Texts("menu:"));
        Assert.Equal(201, p.FrameOf("menu:0"));
        Assert.Contains("TextUI:The mail... Miss, I'm so sorry. The bag slipped off the pier last night and I was too ashamed to say.", p.Texts("TextUI:"));
        Assert.Equal(EventAsset.StateType.Active, p.Trust.stateType);
        Assert.Equal(["ct:Trust", "ct:KindWords"], p.Texts("ct:").SkipWhile(t => t != "ct:Trust").Take(2));
        Assert.Equal(["|", "surprised", "smile"], p.MinaFaces);
        Assert.Same(p.Clip("sounds/theme_parlour.wav"), p.MusicAfterTalk);
        Assert.True(p.Waved);
        Assert.Equal(1, p.MinasWindowAlpha);
        Assert.Contains("TextUI:Oskar said he would bring the rest of the mail tomorrow.", p.Texts("TextUI:"));
        Common(p);
    }

    [Fact]
    public void AccusingTwice_TheTruthShouted_TrustFailed_MinaWorried_TenseMusic_AndTheEveningRemembers()
    {
        var p = new Play("oskar-accuse.txt");
        Assert.Equal(["menu:1", "menu:1"], p.Texts("menu:"));
        Assert.Equal([201L, 361L], p.Log.Where(e => e.Text == "menu:1").Select(e => e.Frame));
        Assert.Equal(["ct:Denial", "ct:Again", "ct:Broken", "ct:Confess"], p.Texts("ct:").SkipWhile(t => t != "ct:Denial").Take(4));
        Assert.Equal(EventAsset.StateType.Failed, p.Trust.stateType);
        Assert.Equal(["ct:Trust", "ct:HardWords"], p.Texts("ct:").SkipWhile(t => t != "ct:Trust").Take(2));
        Assert.Contains("TextUI:You didn't have to shout at him. He came up the hill in the dark for us.", p.Texts("TextUI:"));
        Assert.Equal(["|", "worried", "nomal"], p.MinaFaces);
        Assert.Same(p.Clip("sounds/theme_tense.wav"), p.MusicAfterTalk);
        Assert.True(p.Waved);
        Assert.Equal(1, p.MinasWindowAlpha);
        Assert.Contains("TextUI:I'll take Oskar a pie tomorrow. He deserves an apology.", p.Texts("TextUI:"));
        Common(p);
    }

    private static void Common(Play p)
    {
        // The shared remark: found in the scene once for each of the two objects, and said twice.
        Assert.Equal(["ct2:OskarTalk", "ct2:CoatRemark", "ct2:EdgarsHabit", "ct2:ClockRemark", "ct2:EdgarsHabit"], p.Texts("ct2:"));
        Assert.Equal(2, p.Texts("TextUI:Uncle Edgar trims the wick").Count);
        // The showcase ends after its fade to black; the evening calls its closing chain (which ends with its own
        // line), then ends at its stop, without an end line.
        Assert.Equal(["!! end commands !!", "!end commands!"], p.Texts("!"));
        Assert.Equal("Evening", p.Session.Runtime.FindFirstObjectOfType<MyCommandController>()!.SceneObject.Name);
        Assert.Contains("TextUI:Press Space when you are ready to rest.", p.Texts("TextUI:"));
        Assert.False(p.Session.Runtime.FindFirstObjectOfType<MyCommandController>()!.runtime);
        Assert.Equal([], p.Log.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
    }

    [Fact]
    public void TheProgram_PlaysTheAccusingScript_AndTheSaveHoldsTrustFailed()
    {
        var dir = Repo.TempDir();
        var log = Path.Combine(dir, "run.log");
        var run = ProgramRun.Of("--content", Repo.Content, "--scene", "Commands", "--headless", "--frames", "700",
            "--data-dir", dir, "--input", Script("oskar-accuse.txt"), "--log", log);
        Assert.Equal(0, run.ExitCode);
        var lines = File.ReadAllLines(log);
        Assert.Equal(["201 info menu:1", "361 info menu:1"], lines.Where(l => l.EndsWith(" info menu:1", StringComparison.Ordinal)));
        var save = File.ReadAllText(Path.Combine(dir, "save.svd"));
        Assert.Contains("7e0c8f5f-17ef-4ab2-a134-107a229d90fe", save);
    }
}
