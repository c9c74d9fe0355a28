/*
 * Checks, frame by frame, how talk, call-talk, menu and call-commands nodes behave inside a
 * command chain. Each test builds a ChainFixture scene with the node under test and recording
 * nodes around it, mostly through a small nested helper class. Scripted clicks and keys are queued
 * by frame number before Start, which already plays frame 1; RunToEnd then plays the rest. Results
 * are read from the fixture's log lines, its problems and the "start Name frame" traces of the
 * recording nodes. At 60 frames a second, 0.2 s is 12 frames.
 */
using MyCommands;
using Lamplit.Game.Tests.Commands.Talk;
using static MyCommands.TalkObject;

namespace Lamplit.Game.Tests.Commands;

/// <summary>
/// A line shown in frame n can be ended from frame n + 13 on, and the next entry is handled in the
/// frame of the click that ends it. The expected frames below follow from this.
/// </summary>
public class MyTalkTests
{
    /// <summary>
    /// 800 samples at 8000 Hz make 0.1 s of silence; the tests tell clips apart by reference.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[800], 1, 8000);

    /// <summary>
    /// The talk node is followed by a recorder whose first trace line tells in which frame the talk
    /// let go. Without a call to Entries the node keeps its initial talkObjects, and with face:
    /// false the three face fields stay null.
    /// </summary>
    private sealed class Talk
    {
        public readonly ChainFixture F = new();
        public readonly TalkUIScript Window;
        public readonly MyTalk Node;
        public readonly RecordingNode After;
        public FaceScript? Face;
        public FaceControlAsset? Smile, Worried;

        public Talk(bool face = true)
        {
            Window = TalkPieces.Window(F.Scene);
            if (face) (Face, Smile, Worried) = TalkPieces.Face(F.Scene);
            Node = F.Node<MyTalk>("Talk");
            After = F.Record("After");
            F.Chain(Node, After);
        }

        public void Entries(params TalkObject[] entries) => Node.talkObjects = entries;

        public RecordingAudioDevice Audio => (RecordingAudioDevice)AudioDevice.For(F.Runtime);
    }

    private static TalkObject Line(string text, FaceControlAsset? face = null) => new() { talkType = TalkType.TA, talk = text, type = face };

    /// <summary>
    /// Click 16 ends the first line and shows the second in the same frame. That one can be ended
    /// from 16 + 13 = 29 on, so click 40 counts and the recorder starts in 41.
    /// </summary>
    [Fact]
    public void TwoLines_EachWaitsAFrameAndTwoTenthsBeforeAClickCounts_ThenTheChainGoesOn()
    {
        var t = new Talk();
        t.Entries(Line("The lamp is dark.", t.Smile), Line("Where is Edgar?", t.Worried));
        // Frame 1 shows the first line; one frame and 0.2 s later (frame 14) a click can end it.
        t.F.Host.Input.Click(5);   // too early: not remembered
        t.F.Host.Input.Click(13);  // still too early
        t.F.Host.Input.Click(16);
        t.F.Host.Input.Click(40);
        t.F.Start();
        Assert.Same(t.Smile, t.Face!.nowFaceControlSO);
        t.F.RunToEnd();
        Assert.Equal([(1L, "TextUI:The lamp is dark."), (16L, "TextUI:Where is Edgar?")], t.F.Lines("TextUI:"));
        Assert.Same(t.Worried, t.Face.nowFaceControlSO);
        Assert.Equal(2, t.F.Lines("mouth_n").Count);
        Assert.Null(t.Face.routineMouth); // the mouth was stopped after each line
        Assert.Equal(["start After 41", "end After 42"], t.After.Trace);
        Assert.Empty(t.F.Problems);
    }

    /// <summary>
    /// Together with the ignored click 13 in the test above, this pins the wait to the exact frame:
    /// 1 + 13 = 14. The closing frame puts the successor at 15.
    /// </summary>
    [Fact]
    public void AClickInTheFirstFrameTheWaitAllows_EndsTheLine()
    {
        var t = new Talk();
        t.Entries(Line("One."));
        t.F.Host.Input.Click(14);
        t.F.Start();
        t.F.RunToEnd();
        Assert.Equal("start After 15", t.After.Trace[0]);
    }

    /// <summary>
    /// Frame 16 is already past the wait, so the line survives that click only because the arrow
    /// took it. The click at 30 gets through and the successor starts in 31.
    /// </summary>
    [Fact]
    public void AClickTakenByTheLocksArrow_DoesNotEndTheLine_AClickElsewhereDoes()
    {
        var t = new Talk();
        var (arrow, _, at) = TalkPieces.Controls(t.F.Scene);
        int arrowClicks = 0;
        arrow.onClick.AddListener(() => arrowClicks++);
        t.Entries(Line("One."));
        t.F.Host.Input.Click(16, at["arrow"]);
        t.F.Host.Input.Click(30, at["panel"]);
        t.F.Start();
        t.F.RunToEnd();
        Assert.Equal(1, arrowClicks);
        Assert.Equal("start After 31", t.After.Trace[0]);
    }

    /// <summary>
    /// The key goes down once and is not released, so no new key-down is needed per line. The lines
    /// come 13 frames apart: 1, 14, 27.
    /// </summary>
    [Fact]
    public void TabHeld_MovesOnThroughEveryLineAfterItsWait()
    {
        var t = new Talk();
        t.Entries(Line("One."), Line("Two."), Line("Three."));
        t.F.Host.Input.Press(1, KeyCode.Tab);
        t.F.Start();
        t.F.RunToEnd();
        Assert.Equal([1L, 14, 27], t.F.Lines("TextUI:").Select(l => l.Frame));
    }

    /// <summary>
    /// Only the two spoken lines wait. Click 20 ends the first, and in that same frame the six
    /// entries between them are worked off and the second line appears.
    /// </summary>
    [Fact]
    public void EventsSoundsAndMusic_TakeNoTime_AndHappenInTheFrameTheLineBeforeThemWasDismissed()
    {
        var t = new Talk();
        var raised = new SimpleMessageEvent();
        var heard = new List<long>();
        var listener = t.F.Scene.CreateObject("Listener").AddComponent<GameEventListener>();
        listener.Event = raised;
        listener.Response.AddListener(() => heard.Add(t.F.Frame));
        var blip = Clip("blip"); var theme = Clip("theme");
        t.Entries(
            Line("Listen."),
            new TalkObject { talkType = TalkType.EV, gameEvent = raised },
            new TalkObject { talkType = TalkType.SE, audioClip = blip, volume = 0.5f },
            new TalkObject { talkType = TalkType.BG, audioClip = theme, volume = 0.7f },
            new TalkObject { talkType = TalkType.EV },                // no event: nothing
            new TalkObject { talkType = TalkType.SE },                // no clip: nothing
            new TalkObject { talkType = (TalkType)7 },                // unknown kind: nothing
            Line("There."));
        t.F.Host.Input.Click(20);
        t.F.Host.Input.Click(40);
        t.F.Start();
        t.F.RunToEnd();
        Assert.Equal([20L], heard);
        var shot = Assert.Single(t.Audio.OfKind(AudioEventKind.PlayOneShot));
        Assert.Same(blip, shot.Clip);
        Assert.Equal(0.5f, shot.Volume);
        var music = AudioManager.Instance.SourceBGM!;
        Assert.Same(theme, music.Clip);
        Assert.Equal(0.7f, music.Volume);
        Assert.True(music.IsPlaying);
        Assert.Equal([(1L, "TextUI:Listen."), (20L, "TextUI:There.")], t.F.Lines("TextUI:"));
        Assert.All(t.Audio.Events, e => Assert.Equal(20L, e.Frame));
    }

    /// <summary>
    /// The theme must be playing before Start; otherwise the last check would pass even if the stop
    /// entry did nothing.
    /// </summary>
    [Fact]
    public void MusicEntryWithStop_StopsTheMusic_EvenWithoutAClip()
    {
        var t = new Talk();
        t.Entries(new TalkObject { talkType = TalkType.BG, stop = true });
        t.F.Load();
        var theme = Clip("theme");
        AudioManager.Instance.playBGM(theme, 1);
        t.F.Start();
        t.F.RunToEnd();
        Assert.False(AudioManager.Instance.SourceBGM!.IsPlaying);
    }

    /// <summary>
    /// The object is switched off before the component is added, so the manager exists but was
    /// never active. The play entry and the stop entry each report it, hence two problems.
    /// </summary>
    [Fact]
    public void MusicOnASoundManagerThatWasNeverActive_IsAWarning_AndTheTalkGoesOn()
    {
        var t = new Talk();
        var sound = t.F.Scene.CreateObject("Sound");
        sound.SetActive(false);
        sound.AddComponent<AudioManager>();
        t.Entries(new TalkObject { talkType = TalkType.BG, audioClip = Clip("theme") }, new TalkObject { talkType = TalkType.BG, stop = true });
        t.F.Start();
        t.F.RunToEnd();
        Assert.Equal(2, t.F.Problems.Count(p => p.Contains("music source")));
        Assert.Single(t.After.Trace, s => s.StartsWith("start"));
    }

    /// <summary>
    /// An empty talk costs just its closing frame, so the successor starts in 2. The faceless talk
    /// still shows its text and takes its click, but logs no mouth lines.
    /// </summary>
    [Fact]
    public void NoEntries_EndsAfterOneFrame_AndNoFaceInTheScene_PlaysTheLinesWithoutIt()
    {
        var empty = new Talk();
        empty.F.Start();
        empty.F.RunToEnd();
        Assert.Equal("start After 2", empty.After.Trace[0]);
        Assert.Equal("TalkCount:0", empty.Node.customDescription());

        var faceless = new Talk(face: false);
        faceless.Entries(Line("Hello?"));
        faceless.F.Host.Input.Click(20);
        faceless.F.Start();
        faceless.F.RunToEnd();
        Assert.Single(faceless.F.Lines("TextUI:Hello?"));
        Assert.Empty(faceless.F.Lines("mouth_n"));
        Assert.Empty(faceless.F.Problems);
    }
}

/// <summary>
/// The log prefix tells which path a call took: "ct2:" when the script was found by message alone,
/// "ct1:" when it was looked up on a target object, "ct:" for a node run in the called chain.
/// </summary>
public class MyCallTalkTests
{
    private sealed class Call
    {
        public readonly ChainFixture F = new();
        public readonly MyCallTalk Node;
        public readonly RecordingNode After;

        public Call(string message)
        {
            Node = F.Node<MyCallTalk>("Call", n => n.message = message);
            After = F.Record("After");
            F.Chain(Node, After);
        }

        /// <summary>A talk chain: a script with the message, followed by recording nodes.</summary>
        public (MyTalkCommands head, RecordingNode[] rest) TalkChain(string objectName, string message, int more)
        {
            // The head is itself a node of the called chain and gets its own "ct:" line; with more
            // = 0 it is the whole chain.
            var head = F.Node<MyTalkCommands>(objectName, t => t.message = message);
            var rest = Enumerable.Range(0, more).Select(i => F.Record($"{objectName}.{i}")).ToArray();
            ChainFixture.Link(head, rest);
            return (head, rest);
        }
    }

    /// <summary>
    /// "Elsewhere" is a decoy whose message differs, so it must not run. The talk script takes
    /// frame 1, the recorders 2 and 3, the call's own frame is 4, and After starts in 5.
    /// </summary>
    [Fact]
    public void RunsTheFoundChainNodeByNode_ThenGoesOnWithItsOwnSuccessor()
    {
        var c = new Call("Ask");
        c.TalkChain("Elsewhere", "Other", 0);
        var (_, rest) = c.TalkChain("Oskar", "Ask", 2);
        c.F.Start();
        c.F.RunToEnd();
        Assert.Equal([(1L, "ct2:Oskar")], c.F.Lines("ct2:"));
        Assert.Equal(["ct:Oskar", "ct:Oskar.0", "ct:Oskar.1"], c.F.Lines("ct:").Select(l => l.Text));
        Assert.Empty(c.F.Lines("ct1:"));
        // Without a talk window the talk script takes one frame; each recording node one; the call one more.
        Assert.Equal(["start Oskar.0 2", "end Oskar.0 3"], rest[0].Trace);
        Assert.Equal(["start Oskar.1 3", "end Oskar.1 4"], rest[1].Trace);
        Assert.Equal("start After 5", c.After.Trace[0]);
        Assert.Null(c.Node.TempCommand);
        Assert.Equal("Ask", c.Node.customDescription());
        // The called chain has no walk of its own: the only end line and callbacks are the controller's.
        Assert.Equal(["!! end commands !!"], c.F.Lines("!").Select(l => l.Text));
        Assert.Equal(["Controller start 1", "Controller end 6"], c.F.Trace);
    }

    /// <summary>
    /// Two near misses are set up: the target has a script with the wrong message, another object
    /// has the right one, and neither may run. The second run, after the message is changed, shows
    /// that the lookup is made anew.
    /// </summary>
    [Fact]
    public void WithATargetObject_OnlyItsOwnScriptsCount()
    {
        var c = new Call("Ask");
        var (onTarget, _) = c.TalkChain("Mina", "Greet", 0);
        c.TalkChain("Oskar", "Ask", 0);
        c.Node.targetObject = onTarget.SceneObject;
        c.F.Start();
        c.F.RunToEnd();
        Assert.Empty(c.F.Lines("ct"));
        Assert.Contains(c.F.Problems, p => p.Contains("no talk script with message 'Ask' on 'Mina'"));
        Assert.Equal("start After 2", c.After.Trace[0]); // ended at once; the walk still gives it its frame

        onTarget.message = "Ask";
        c.F.Controller.ExecuteCommand();
        c.F.RunToEnd();
        Assert.Equal(["ct1:Mina"], c.F.Lines("ct1:").Select(l => l.Text));
    }

    [Theory]
    [InlineData("", false)]      // no message: ends at once, says nothing
    [InlineData("Ask", true)]    // only on an inactive object: not found
    [InlineData("ask", true)]    // the message is compared exactly
    public void NothingToRun_EndsAtOnce_AndTheChainGoesOn(string message, bool warns)
    {
        var c = new Call(message);
        var (hidden, _) = c.TalkChain("Hidden", "Ask", 0);
        hidden.SceneObject.SetActive(false);
        c.F.Start();
        c.F.RunToEnd();
        Assert.Empty(c.F.Lines("ct"));
        Assert.Equal(warns ? 1 : 0, c.F.Problems.Count);
        Assert.Equal("start After 2", c.After.Trace[0]);
    }

    /// <summary>
    /// The routine finishes on its first step without yielding, so the node itself gives its runner
    /// no pause. Runs is raised inside the iterator body, so it counts real runs and not mere calls
    /// to Action.
    /// </summary>
    private sealed class InstantNode : MyCommandBase
    {
        public int Runs;
        public override System.Collections.IEnumerator Action(SceneObject target) { Runs++; yield break; }
    }

    /// <summary>
    /// The instant node is its own successor, so a walk that spent no frame per round would spin
    /// inside one step and Run would not return. The chain has no end, hence Run(10) and not
    /// RunToEnd; the range leaves room for the frames before the loop is entered.
    /// </summary>
    [Fact]
    public void ALoopInTheCalledChainThroughANodeThatNeverWaits_TakesAFrameARound()
    {
        var c = new Call("Loop");
        var (head, _) = c.TalkChain("Looping", "Loop", 0);
        var instant = c.F.Node<InstantNode>("Instant");
        head.nextCommand = instant;
        instant.nextCommand = instant;
        c.F.Start();
        c.F.Host.Run(10);
        Assert.InRange(instant.Runs, 7, 10);
    }
}

public class MyMenuTests
{
    /// <summary>
    /// The menu gets no successor here, because it writes the chosen item's node into its own
    /// nextCommand. Item i, button i and Target i belong together. Without a window the constructor
    /// returns early and Buttons stays empty.
    /// </summary>
    private sealed class Menu
    {
        public readonly ChainFixture F = new();
        public readonly MyMenu Node;
        public readonly RecordingNode[] Targets;
        public readonly MenuUIScript? Window;
        public readonly Button[] Buttons = [];

        public Menu(int items = 3, int buttons = 3, bool window = true)
        {
            Targets = Enumerable.Range(0, items).Select(i => F.Record("Target" + i)).ToArray();
            Node = F.Node<MyMenu>("Menu", m => m.menuItems = Targets.Select((t, i) => new MyMenu.MenuItem { menuName = "choice " + i, nextCommand = t }).ToArray());
            F.Chain(Node);
            if (!window) return;
            var o = F.Scene.CreateObject("MenuWindow");
            o.AddComponent<UIGroup>();
            Window = o.AddComponent<MenuUIScript>();
            // A fade of 0.1 s is about 6 frames, well inside the 100 that the tests wait for the
            // buttons.
            Window.barFadeTime = 0.1f;
            Buttons = Enumerable.Range(0, buttons).Select(i => F.Scene.CreateObject("Button" + i, o.Transform).AddComponent<Button>()).ToArray();
            Window.buttons = Buttons;
        }

        public string Ran => string.Join(",", Targets.Where(t => t.Trace.Count > 0).Select(t => t.Name));
    }

    /// <summary>
    /// The third item has no button and is reported, while customDescription still counts all 3.
    /// The click sets nextCommand at once, before another frame runs.
    /// </summary>
    [Fact]
    public void ThreeItemsOnTwoButtons_OfferTwo_AndTheClickedItemsNodeFollows()
    {
        var m = new Menu(items: 3, buttons: 2);
        m.F.Start();
        Assert.True(m.F.Host.RunUntil(() => m.Buttons[1].SceneObject.ActiveSelf, 100), "the buttons were not offered");
        Assert.True(m.Buttons[0].SceneObject.ActiveSelf);
        Assert.Contains(m.F.Problems, p => p.Contains("buttons for 2 of its 3 items"));
        m.Buttons[1].onClick.Invoke();
        long clicked = m.F.Frame;
        Assert.Same(m.Targets[1], m.Node.nextCommand);
        m.F.RunToEnd();
        Assert.Equal([(clicked, "menu:1")], m.F.Lines("menu:"));
        Assert.Equal("Target1", m.Ran);
        Assert.Equal("Num:3", m.Node.customDescription());
    }

    /// <summary>
    /// The clicks go straight to onClick, so the menu itself has to turn late ones down. One answer
    /// is logged, and each of the two late clicks leaves its own "click" line.
    /// </summary>
    [Fact]
    public void TheFirstClickDecides_LaterClicksWhileItFadesOutOrAfterItEndedChangeNothing()
    {
        var m = new Menu();
        m.F.Start();
        Assert.True(m.F.Host.RunUntil(() => m.Buttons[2].SceneObject.ActiveSelf, 100));
        m.Buttons[0].onClick.Invoke();
        m.F.Host.Step();
        m.Buttons[2].onClick.Invoke(); // while the window fades out
        m.F.RunToEnd();
        Assert.Equal("Target0", m.Ran);
        m.Buttons[1].onClick.Invoke(); // the buttons stay up after the menu; a late click is ignored
        Assert.Same(m.Targets[0], m.Node.nextCommand);
        Assert.Equal(["menu:0"], m.F.Lines("menu:").Select(l => l.Text));
        Assert.Equal(2, m.F.Lines("MyMenu on 'Menu': click").Count);
    }

    /// <summary>
    /// Selected must be false when the menu is offered again, or the first answer would carry over.
    /// The new click replaces Targets[0] with Targets[2] as successor.
    /// </summary>
    [Fact]
    public void ASecondRunOffersAgain_AndAButtonFromTheFirstRunCannotAnswerIt()
    {
        var m = new Menu();
        m.F.Start();
        Assert.True(m.F.Host.RunUntil(() => m.Buttons[0].SceneObject.ActiveSelf, 100));
        m.Buttons[0].onClick.Invoke();
        m.F.RunToEnd();
        m.F.Controller.ExecuteCommand();
        Assert.True(m.F.Host.RunUntil(() => m.Buttons[2].SceneObject.ActiveSelf, 100));
        Assert.False(m.Node.Selected);
        m.Buttons[2].onClick.Invoke();
        m.F.RunToEnd();
        Assert.Same(m.Targets[2], m.Node.nextCommand);
    }

    /// <summary>
    /// Next is set by hand to tell two outcomes apart: without items the chain still goes on to it,
    /// in frame 2, whereas a menu that has items but cannot offer them runs neither Next nor a
    /// target.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true, "no items", "Next")]         // no items: no window, one frame, the chain goes on
    [InlineData(2, 0, true, "no button for any", "")]    // nothing can answer: the chain ends
    [InlineData(2, 2, false, "no choice window", "")]
    public void NothingToChoose_IsAWarning_AndNeverHangs(int items, int buttons, bool window, string warning, string ran)
    {
        var m = new Menu(items, buttons, window);
        var next = m.F.Record("Next");
        m.Node.nextCommand = next;
        m.F.Start();
        m.F.RunToEnd(200);
        Assert.Contains(m.F.Problems, p => p.Contains(warning));
        Assert.Equal(ran, next.Trace.Count > 0 ? "Next" : "");
        Assert.Equal("", m.Ran);
        if (items == 0) Assert.Equal("start Next 2", next.Trace[0]);
    }
}

public class MyCallCommandsTests
{
    /// <summary>
    /// Inner starts in 1, takes 3 frames and ends in 4, and Side ends with it. The called walk is
    /// over in 5, the call's own frame puts After at 6, and After's frame puts Main's end at 7.
    /// </summary>
    [Fact]
    public void RunsTheOtherChainWithItsCallbacks_WaitsForIt_ThenTakesAFrame()
    {
        var f = new ChainFixture("Main");
        var other = f.AddController("Side");
        var inner = f.Record("Inner", frames: 3);
        other.nextCommand = inner;
        var call = f.Node<MyCallCommands>("Call", c => c.myCommand = other);
        var after = f.Record("After");
        f.Chain(call, after);
        f.Start();
        f.RunToEnd();
        // The called walk ends a frame after its end line; the call takes one frame more.
        Assert.Equal(["Main start 1", "Side start 1", "Side end 4", "Main end 7"], f.Trace);
        Assert.Equal(["start Inner 1", "end Inner 4"], inner.Trace);
        Assert.Equal([(4L, "!end commands!")], f.Lines("!end"));
        Assert.Equal("start After 6", after.Trace[0]);
        Assert.False(other.runtime);
        Assert.Equal("Side", call.customDescription());
    }

    /// <summary>
    /// With myCommand left unset the call must not break the chain: it reports one problem and uses
    /// up frame 1.
    /// </summary>
    [Fact]
    public void WithoutAController_OnlyTakesAFrame_AndSaysSo()
    {
        var f = new ChainFixture();
        var call = f.Node<MyCallCommands>("Call");
        var after = f.Record("After");
        f.Chain(call, after);
        f.Start();
        f.RunToEnd();
        Assert.Equal("start After 2", after.Trace[0]);
        Assert.Single(f.Problems, p => p.Contains("no controller to call"));
    }
}
