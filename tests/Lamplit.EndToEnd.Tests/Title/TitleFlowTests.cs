using System.Numerics;
using MyCommands;

namespace Lamplit.EndToEnd.Tests.Title;

/// <summary>The demo's title, its way to the credits and back, and scene loads that fail, played headless.</summary>
public class TitleFlowTests
{
    private static readonly Vector2 ContinueButton = new(640, 485);

    private sealed class Game
    {
        public readonly HeadlessHost Host;
        public readonly string Data;

        public readonly GameSession Session;

        public Game(string scene = "Main", string? content = null, string? data = null)
        {
            Data = data ?? Repo.TempDir();
            var session = Session = GameSession.Open(new GameSessionOptions
            {
                ContentDir = content ?? Repo.Content,
                DataDir = Data,
                Seed = 0,
                Configure = runtime => runtime.Log.Capture(),
            });
            session.LoadScene(scene);
            Host = new HeadlessHost(session.Runtime);
        }

        public Runtime Runtime => Host.Runtime;
        public string[] Errors => Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();
        public string SceneName => Assert.Single(Runtime.Scenes).Name;
        public TitleScript? Title => Runtime.FindFirstObjectOfType<TitleScript>(includeInactive: true);
        public EventAsset Event(string name) => Session.Content.LoadAsset<EventAsset>($"events/{name}.yaml");
        public bool Logged(string text) => Runtime.Log.Entries.Any(e => e.Text == text);

        /// <summary>Clicks at a point of the window in the next frame and steps over the click.</summary>
        public void Click(Vector2 at)
        {
            Host.Input.Click(Runtime.Time.FrameCount + 1, at);
            Host.Run(2);
        }

        /// <summary>Plays the opening talk through, as a player does.</summary>
        public void PlayStart() => DemoSession.PlayOpening(Host);
    }

    private static readonly Vector2 NewGameButton = new(640, 427);

    [Fact]
    public void NewGame_PlayedAndQuit_ThenContinue_InAFreshRun_GivesBackTheStateMinaAndTheMusic()
    {
        var first = new Game();
        first.Host.Run(110);
        first.Click(NewGameButton);
        first.PlayStart();
        // The opening itself moves the case on: arrived, and Mina waits to be heard out.
        Assert.True(first.Host.RunUntil(() => first.Event("case1_hear_mina").stateType == EventAsset.StateType.Active, 120));
        Assert.Equal(EventAsset.StateType.Complete, first.Event("case1_arrival").stateType);
        // Mina heard out (the search begins, she goes to the study), then the tower climbed (the second case
        // opens: Oskar at the door, the tense theme), both through the event manager's shortcut keys.
        first.Host.Input.Tap(first.Runtime.Time.FrameCount + 1, KeyCode.F5);
        first.Host.Input.Tap(first.Runtime.Time.FrameCount + 10, KeyCode.F8);
        first.Host.RunToEnd(30);
        var place = PlaceOf(first);
        Assert.Equal(("MinaStudy", "OskarDoor", "theme_tense", true), place);
        var played = Tracked.Select(n => first.Event(n).stateType).ToArray();
        Assert.Empty(first.Errors);

        var second = new Game(data: first.Data);
        second.Host.Run(110);
        Assert.Equal(("MinaHearth", "theme_parlour"), (PlaceOf(second).Mina, PlaceOf(second).Music)); // the title, over the scene as it starts
        Assert.True(second.Title!.continueButton!.interactable);
        second.Click(ContinueButton);
        Assert.True(second.Host.RunUntil(() => !second.Title.SceneObject.ActiveSelf, 60), "continue never left the title");
        Assert.Equal(played, Tracked.Select(n => second.Event(n).stateType).ToArray());
        Assert.Equal(place, PlaceOf(second));

        // Back on the title in the same run (the scene loaded again, the state kept), a new game starts afresh.
        second.Runtime.LoadScene("Main");
        second.Host.Run(110);
        Assert.Equal("MinaStudy", PlaceOf(second).Mina); // the scene as it starts follows the state kept in the run
        second.Click(NewGameButton);
        Assert.True(second.Host.RunUntil(() => !second.Title!.SceneObject.ActiveSelf, 60), "new game never left the title");
        Assert.Equal(("MinaHearth", "(hidden)", "theme_parlour", false), PlaceOf(second));
        Assert.DoesNotContain(second.Runtime.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void NewGame_ReplacesTheOldSaveAtOnce_SoQuittingStraightAfterItContinuesTheNewGame()
    {
        // An old game moved on to the second case, and saved.
        var old = new Game();
        old.Host.Run(110);
        old.Click(NewGameButton);
        Assert.True(old.Host.RunUntil(() => !old.Title!.SceneObject.ActiveSelf, 60), "new game never left the title");
        old.Host.Input.Tap(old.Runtime.Time.FrameCount + 1, KeyCode.F5);
        old.Host.Input.Tap(old.Runtime.Time.FrameCount + 10, KeyCode.F8);
        old.Host.RunToEnd(30);
        old.Runtime.NotifyQuitting();
        var fresh = Tracked.Select(n => (n, old.Event(n).initialStateType)).ToArray();

        // A new game on the same data, quit as soon as the title has gone, before the case moves.
        var next = new Game(data: old.Data);
        next.Host.Run(110);
        next.Click(NewGameButton);
        Assert.True(next.Host.RunUntil(() => !next.Title!.SceneObject.ActiveSelf, 60), "new game never left the title");
        next.Runtime.NotifyQuitting();

        // Continue brings back the new game, not the old one: nothing of the second case, Oskar away, Mina at the hearth.
        var last = new Game(data: old.Data);
        last.Host.Run(110);
        last.Click(ContinueButton);
        Assert.True(last.Host.RunUntil(() => !last.Title!.SceneObject.ActiveSelf, 60), "continue never left the title");
        Assert.Equal(fresh, Tracked.Select(n => (n, last.Event(n).stateType)).ToArray());
        Assert.Equal(("MinaHearth", "(hidden)", false), (PlaceOf(last).Mina, PlaceOf(last).Oskar, PlaceOf(last).Lantern));
        Assert.Empty(old.Errors.Concat(next.Errors).Concat(last.Errors));
    }

    private static readonly string[] Tracked =
        ["case1_arrival", "case1_hear_mina", "case1_search_house", "case1_climb_tower", "case2_missing_letter", "case2_talk_oskar"];

    /// <summary>Where Mina and Oskar stand, what music plays, and whether the lantern burns.</summary>
    private static (string Mina, string Oskar, string Music, bool Lantern) PlaceOf(Game g)
    {
        static string PointOf(SceneObject? o) => o is { ActiveInHierarchy: true } ? o.Transform.Parent?.SceneObject.Name ?? "(no point)" : "(hidden)";
        var music = AudioManager.Instance?.SourceBGM?.Clip;
        return (PointOf(g.Runtime.FindObject("Mina")), PointOf(g.Runtime.FindObject("Oskar")),
                music is null ? "(none)" : Path.GetFileNameWithoutExtension(music.Name), g.Runtime.FindObject("Lantern")!.ActiveSelf);
    }

    [Fact]
    public void TheGameOpensOnTheTitle_AndContinueWithoutASaveDoesNothing()
    {
        var g = new Game();
        g.Host.Input.Click(120, ContinueButton);
        g.Host.Run(200);
        Assert.NotNull(g.Title);
        Assert.False(g.Title!.continueButton!.interactable);
        Assert.Equal("The Dark Lamp", g.Runtime.Screen.WindowTitle);
        Assert.DoesNotContain(g.Runtime.Log.Entries, e => e.Text.StartsWith("TextUI:", StringComparison.Ordinal) && e.Text.Length > 7);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void TheCreditsStartedOnTheirOwn_OpenAtTheWindowSizeTheOptionsAskFor()
    {
        var main = new Game();
        main.Host.Run(2);
        main.Runtime.Scenes[0].Find("OptionsUI/Window/Panel/Res1080")!.GetComponent<Toggle>()!.IsOn = true;
        Assert.Equal((1920, 1080), (main.Runtime.Screen.RequestedResolution?.Width, main.Runtime.Screen.RequestedResolution?.Height));

        var credits = new Game(scene: "Credits", data: main.Data);
        credits.Host.Run(2);
        Assert.Equal((1920, 1080), (credits.Runtime.Screen.RequestedResolution?.Width, credits.Runtime.Screen.RequestedResolution?.Height));
        Assert.Empty(main.Errors.Concat(credits.Errors));
    }

    [Fact]
    public void TheCreditsTalk_ReachesTheCredits_WhichGoBackToTheTitleOnTheirOwn()
    {
        var g = new Game();
        g.Host.Run(5);
        MyCommandExecuter.Instance.ExecuteTalkCommand("Credits", null, null);
        Assert.True(g.Host.RunUntil(() => g.SceneName == "Credits", 600), "the credits never came");
        var lastLine = g.Runtime.FindObject("Line5")!;
        Assert.True(g.Host.RunUntil(() => lastLine.Alive() && lastLine.ActiveSelf, 1200), "the credits' last line never showed");
        Assert.True(g.Host.RunUntil(() => g.SceneName == "Main", 1200), "the credits never went back to the title");
        g.Host.Run(5);
        Assert.True(g.Title!.SceneObject.ActiveSelf);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void LoadingASceneWithAContentFault_LogsItsFileAndLine_AndTheGameGoesOn()
    {
        var content = Path.Combine(Repo.TempDir(), "content");
        Repo.CopyTree(Repo.Content, content);
        File.WriteAllText(Path.Combine(content, "scenes", "Broken.yaml"),
            "objects:\n  - name: Chain\n    components:\n      - type: MyCommandController\n        nextComand: ~\n");
        var g = new Game(content: content);
        g.Host.Run(5);
        var node = g.Runtime.CreateObject("Load").AddComponent<MyLoadScene>();
        node.sceneName = "Broken";
        var controller = node.SceneObject.AddComponent<MyCommandController>();
        controller.nextCommand = node;
        controller.ExecuteCommand();
        g.Host.Run(60);

        var error = Assert.Single(g.Errors);
        Assert.StartsWith("MyLoadScene: scene 'Broken' cannot be loaded, the current scene stays: scenes/Broken.yaml:5:9: ", error);
        Assert.Equal("Main", g.SceneName);
        Assert.False(g.Runtime.FindObject("LoadingScreen")!.ActiveSelf);
        // The game goes on: New game still starts the opening talk.
        g.Host.Input.Click(g.Runtime.Time.FrameCount + 1, new Vector2(640, 427));
        Assert.True(g.Host.RunUntil(() => g.Runtime.Log.Entries.Any(e => e.Text.StartsWith("TextUI:You came!", StringComparison.Ordinal)), 600));
    }

    [Fact]
    public void TheProgram_EndsCleanlyOnQuit_FromTheTitleOrAChain_WithTheSaveAskedForOnDisk()
    {
        // Quit on the title: the run ends after the frame of the click.
        var dir = Repo.TempDir();
        var onTitle = new Game();
        onTitle.Host.Input.Click(120, new Vector2(640, 600));
        onTitle.Host.RunToEnd(100_000);
        Assert.Equal(121, onTitle.Runtime.Time.FrameCount);

        // A chain that sets an event and quits in the next frame: the save it asked for is written before the end.
        var content = Path.Combine(dir, "content");
        Repo.CopyTree(Repo.Content, content);
        File.WriteAllText(Path.Combine(content, "scenes", "QuitAtOnce.yaml"), """
            objects:
              - name: SaveManager
                components:
                  - {type: SaveManager, baseContentAssets: [events/event_list.yaml, items/item_list.yaml]}
              - name: Chain
                components:
                  - {type: MyCommandController, executeOnStart: true, nextCommand: {object: Chain/Set, type: MyEventState}}
                children:
                  - name: Set
                    components:
                      - {type: MyEventState, eventSO: events/case2_talk_oskar.yaml, stateType: Failed, nextCommand: {object: Chain/Quit, type: MyApplicationQuit}}
                  - name: Quit
                    components:
                      - {type: MyApplicationQuit}
            """);
        var inProcess = new Game(scene: "QuitAtOnce", content: content);
        inProcess.Host.RunToEnd(100_000);
        Assert.Equal(2, inProcess.Runtime.Time.FrameCount); // the set node runs in the first frame, the quit node in the next

        var data = Path.Combine(dir, "b");
        var run = ProgramRun.Of("--content", content, "--scene", "QuitAtOnce", "--data-dir", data, "--headless", "--frames", "100000");
        Assert.True(run.ExitCode == 0, run.Err);
        var oskar = new Game(content: content, data: data).Event("case2_talk_oskar");
        Assert.Contains("\"stateType\":3", new SaveLibrary(data).LoadString(oskar.guid));
    }
}
