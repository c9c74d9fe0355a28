/*
 * Plays the demo from its title screen without a window and checks how the case moves on: event
 * states, where characters stand, the music, the item windows, the talks and the save. Each test
 * builds its own Game, runs 110 frames, clicks a title button and, for a new game, runs 30 more
 * before its keys are expected to count. Input is queued for a coming frame and does nothing until
 * the host steps, so the order of queueing, stepping and asserting matters. Two Game objects share
 * progress only through the data folder, which is how the continue path is tested.
 */
using System.Numerics;
using StateType = EventAsset.StateType;

namespace Lamplit.EndToEnd.Tests.Progress;

/// <summary>The demo's case moved on through the event manager (by its shortcut keys), played headless.</summary>
public class CaseProgressTests
{
    /// <summary>
    /// Points in the coordinates that Host.Input.Click takes; if the title's layout moves, the
    /// clicks miss and the tests that start a game fail.
    /// </summary>
    private static readonly Vector2 NewGameButton = new(640, 427), ContinueButton = new(640, 485);

    private sealed class Game
    {
        public readonly GameSession Session;
        public readonly HeadlessHost Host;
        public readonly string Data;

        /// <summary>
        /// With null the game gets a temporary folder of its own; passing another game's Data makes
        /// this one start from the save left there.
        /// </summary>
        public Game(string? data = null)
        {
            Data = data ?? Repo.TempDir();
            // The seed is fixed so that runs repeat, and the log is captured because Problems and
            // several asserts read its entries back.
            Session = GameSession.Open(new GameSessionOptions { ContentDir = Repo.Content, DataDir = Data, Seed = 0, Configure = r => r.Log.Capture() });
            Session.LoadScene("Main");
            Host = new HeadlessHost(Session.Runtime);
        }

        public Runtime Runtime => Host.Runtime;
        public long Frame => Runtime.Time.FrameCount;
        /// <summary>
        /// States are read from the loaded asset itself, so the asserts rely on this being the same
        /// object the running game changes.
        /// </summary>
        public EventAsset Event(string name) => Session.Content.LoadAsset<EventAsset>($"events/{name}.yaml");
        /// <summary>
        /// Inactive characters are included because Oskar is switched off until the second case
        /// opens; Single throws when a name is missing or used twice.
        /// </summary>
        public SceneObject Character(string name) => Runtime.FindObjectsOfType<CharacterScript>(includeInactive: true).Single(c => c.SceneObject.Name == name).SceneObject;
        public string? Music => AudioManager.Instance.SourceBGM?.Clip?.Name;
        /// <summary>
        /// Warnings count as problems too: everything but Info is returned, so an empty array means
        /// a quiet run.
        /// </summary>
        public string[] Problems => Runtime.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text).ToArray();

        /// <summary>
        /// Queues the click for the next frame and runs two: with Frame at 110 the click falls in
        /// frame 111 and the host stops after 112.
        /// </summary>
        public void Click(Vector2 at)
        {
            Host.Input.Click(Frame + 1, at);
            Host.Run(2);
        }

        /// <summary>Presses a key in the next frame; returns that frame, stepped through.</summary>
        public long Press(KeyCode key)
        {
            // Taken before the step, since Step moves Frame on; callers compare it with the frame
            // stamped on log entries.
            long at = Frame + 1;
            Host.Input.Tap(at, key);
            Host.Step();
            return at;
        }

        /// <summary>
        /// Keeps the order of the names and copies the values out, so two results can be compared
        /// even after the events have moved on.
        /// </summary>
        public StateType[] States(params string[] names) => names.Select(n => Event(n).stateType).ToArray();
    }

    private static readonly string[] Case1 = ["case1_dark_lamp", "case1_arrival", "case1_hear_mina", "case1_search_house", "case1_open_chest", "case2_missing_letter"];

    /// <summary>
    /// Three keys carry the case from Mina's talk to the second case; then a second Game on the
    /// same folder must come back to the same states.
    /// </summary>
    [Fact]
    public void HearingMinaOut_MovesHerToTheStudyInThatFrame_TheMusicFollowsTheCase_AndAFreshRunContinuesFromTheSave()
    {
        var g = new Game();
        g.Host.Run(110);
        g.Click(NewGameButton);
        g.Host.Run(30);
        var mina = g.Character("Mina");
        Assert.Equal("Placement/MinaHearth", mina.Transform.Parent?.Path);
        Assert.Equal("theme_parlour", g.Music);

        long pressed = g.Press(KeyCode.F5); // "Hear Mina out"
        // Only one frame has been stepped since the key, so the completed event, its follow-up and
        // Mina's move must all happen within it.
        Assert.Equal(StateType.Complete, g.Event("case1_hear_mina").stateType);
        Assert.Equal(StateType.Active, g.Event("case1_search_house").stateType);
        Assert.Equal("Placement/MinaStudy", mina.Transform.Parent?.Path);
        Assert.Contains(g.Runtime.Log.Entries, e => e.Frame == pressed && e.Text == "reset position");
        Assert.Equal("theme_parlour", g.Music); // calm until the second case opens

        g.Press(KeyCode.F6); // "Search the house"
        Assert.Equal(StateType.Active, g.Event("case1_open_chest").stateType);
        Assert.Equal("Placement/MinaStudy", mina.Transform.Parent?.Path);
        // Fetched while still inactive, so the same object can be checked again once the second
        // case has switched him on.
        var oskar = g.Character("Oskar");
        Assert.False(oskar.ActiveSelf);

        g.Press(KeyCode.F8); // "Climb the tower": its follow-up opens the second case
        Assert.Equal(StateType.Active, g.Event("case2_missing_letter").stateType);
        Assert.Equal("theme_tense", g.Music);
        Assert.True(oskar.ActiveSelf);
        Assert.Equal("Placement/OskarDoor", oskar.Transform.Parent?.Path);

        // Recorded before quitting, as the values the continued game has to reproduce.
        var played = g.States(Case1);
        g.Host.Run(5);
        g.Runtime.NotifyQuitting();
        Assert.Empty(g.Problems);

        // This game opens its own session, so its event states can match the played ones only
        // through what the first game saved in Data.
        var fresh = new Game(g.Data);
        fresh.Host.Run(110);
        fresh.Click(ContinueButton);
        // Waits at most 120 frames for the title to be found no more; the states are compared only
        // after that, once the save has been taken up.
        Assert.True(fresh.Host.RunUntil(() => fresh.Runtime.FindFirstObjectOfType<TitleScript>() is null, 120), "continue never left the title");
        Assert.Equal(played, fresh.States(Case1));
        Assert.Equal("Placement/MinaStudy", fresh.Character("Mina").Transform.Parent?.Path);
        Assert.Empty(fresh.Problems);
    }

    /// <summary>
    /// The two keys are ones that move the case in a running game, so unchanged states, no save
    /// file and no shortcut log line show that the title ignores them.
    /// </summary>
    [Fact]
    public void TheShortcutKeysDoNothingOnTheTitle_SoNoSaveIsWrittenBeforeAGameStarts()
    {
        var g = new Game();
        g.Host.Run(110);
        var before = g.States(Case1);
        g.Press(KeyCode.F5);
        g.Press(KeyCode.F8);
        g.Host.Run(5);
        Assert.Equal(before, g.States(Case1));
        Assert.False(SaveLibrary.For(g.Runtime).FileExists(), "a key on the title wrote a save");
        Assert.DoesNotContain(g.Runtime.Log.Entries, e => e.Text.StartsWith("EventShortcut:", StringComparison.Ordinal));

        // The counter-check: the same F5 works once a game has started, so the silence on the
        // title did not come from a dead key.
        g.Click(NewGameButton);
        g.Host.Run(30);
        g.Press(KeyCode.F5);
        Assert.Equal(StateType.Complete, g.Event("case1_hear_mina").stateType);
        Assert.Empty(g.Problems);
    }

    /// <summary>
    /// Follows one gift from the key press through the item count and the detail window to the
    /// inventory list.
    /// </summary>
    [Fact]
    public void OpeningTheChest_GivesTheBrassKey_InTheItemWindow_AndTheInventoryListsIt()
    {
        var g = new Game();
        g.Host.Run(110);
        g.Click(NewGameButton);
        g.Host.Run(30);
        g.Press(KeyCode.F7); // "Open the chest": its follow-up gives the key
        var key = g.Session.Content.LoadAsset<ItemAsset>("items/brass_key.yaml");
        Assert.Equal(1, key.num);
        var window = ItemDetailUIScript.Instance!;
        Assert.Same(key, window.ItemSO);
        Assert.Equal("Brass key", window.nameText!.text);
        // Single fails both when no model was put under the render object and when more than one
        // hangs there.
        Assert.Equal("Brass key model", Assert.Single(window.renderObject!.Transform.Children).SceneObject.Name);

        g.Click(new Vector2(80, 39)); // the Items button
        g.Host.Run(2);
        var list = g.Runtime.FindFirstObjectOfType<ItemListUIScript>()!;
        // Compares the whole list, so an extra or repeated button fails as well as a missing one.
        Assert.Equal(["Brass key"], list.buttons.Select(b => b.itemNameText!.text));
        Assert.Empty(g.Problems);
    }

    /// <summary>
    /// Each row names a memo object, the item it takes and the keys that bring the story to that
    /// point; later memos need longer runs of keys.
    /// </summary>
    [Theory]
    [InlineData("CaseOne/TowerDoor/Locked", "brass_key", new[] { KeyCode.F5, KeyCode.F6, KeyCode.F7 })]
    [InlineData("MailBag", "edgar_note", new[] { KeyCode.F5, KeyCode.F6, KeyCode.F7, KeyCode.F8, KeyCode.F9 })]
    [InlineData("LampBurner", "spare_wick", new[] { KeyCode.F5, KeyCode.F6, KeyCode.F7, KeyCode.F8, KeyCode.F9, KeyCode.F10 })]
    public void AMemoThatTakesAnItem_ClosesWithTheInventory_BeforeTheTalkTheItemStarts(string memoObject, string item, KeyCode[] keys)
    {
        var g = new Game();
        g.Host.Run(110);
        g.Click(NewGameButton);
        g.Host.Run(30);
        foreach (var key in keys)
        {
            g.Press(key);
            // Twenty frames between keys let the follow-ups of one step play out before the next
            // key.
            g.Host.Run(20);
        }
        var itemSO = g.Session.Content.LoadAsset<ItemAsset>($"items/{item}.yaml");
        // The keys may already have given the item; one is added only when the count is 0, so the
        // memo has something to take.
        if (itemSO.num == 0) ItemManager.Instance!.addItem(itemSO, 1, false);
        // Being given an item can open its detail window, so those windows are closed before the
        // memo is opened.
        foreach (var d in g.Runtime.FindObjectsOfType<ItemDetailUIScript>(includeInactive: true)) d.SceneObject.SetActive(false);

        // The memo opened, and the inventory opened over it from its "Use an item…" button.
        g.Runtime.Scenes[0].Find(memoObject)!.GetComponent<RayCastMemoObject>()!.action();
        var list = g.Runtime.Scenes[0].Find("InventoryUI/ItemList")!;
        list.SetActive(true);
        var memo = MemoUIScript.Instance!;
        Assert.True(memo.on);

        // No frame runs between this call and the next three asserts, so checkItem itself must
        // close both the memo and the inventory list.
        Assert.True(memo.checkItem(itemSO), $"the memo did not take {item}");
        Assert.False(memo.on);
        Assert.False(memo.SceneObject.ActiveSelf);
        Assert.False(list.ActiveSelf);
        // The talk comes later than the closing, so up to 300 frames are allowed for its first
        // letter to appear.
        Assert.True(g.Host.RunUntil(() => TalkUIScript.Instance!.TalkText!.text.Length > 0, 300), "the item started no talk");
        Assert.Empty(g.Problems);
    }

    /// <summary>
    /// Four keys must leave the waiting Oskar hidden and the fifth, F9, must show him, which ties
    /// his appearance to that one step.
    /// </summary>
    [Fact]
    public void OskarWaitsInTheLampRoomOnceHeHasToldTheTruth_AndAClickOnHimHasAWordFromHim()
    {
        var g = new Game();
        g.Host.Run(110);
        g.Click(NewGameButton);
        g.Host.Run(30);
        var waiting = g.Runtime.Scenes[0].Find("OskarWaiting")!;
        foreach (var key in new[] { KeyCode.F5, KeyCode.F6, KeyCode.F7, KeyCode.F8 })
        {
            g.Press(key);
            g.Host.Run(20);
        }
        Assert.False(waiting.ActiveInHierarchy);
        g.Press(KeyCode.F9);
        g.Host.Run(20);
        Assert.True(waiting.ActiveInHierarchy);
        Assert.Equal("Placement/OskarLampRoom", g.Character("Oskar").Transform.Parent?.Path);

        // Calls the object's action directly, so the test does not depend on where the camera
        // looks.
        waiting.GetComponent<RayCastEventObject>()!.action();
        // Polls for the opening words only, so it passes as soon as they stand there, whatever
        // follows them.
        Assert.True(g.Host.RunUntil(() => TalkUIScript.Instance!.TalkText!.text.StartsWith("I'll stay up here", StringComparison.Ordinal), 300), "Oskar said nothing");
        Assert.Empty(g.Problems);
    }
}
