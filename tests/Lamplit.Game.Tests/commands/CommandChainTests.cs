/*
 * Pins down the frame timing of a controller's walk along its chain: when nodes start and end,
 * when the successor is read, and what stopping, key presses and destroyed or inactive nodes do to
 * a run. Fixture builds a scene with one controller and notes its start and end callbacks, while
 * RecordingNode notes when its own action starts and ends. A test links its nodes, adds the scene
 * with Start, steps to frame 1, calls ExecuteCommand and then runs more frames before it compares
 * the traces. Expected strings carry frame numbers, so an added or dropped step shifts them.
 */
using System.Collections;
using MyCommands;

namespace Lamplit.Game.Tests.Commands;

/// <summary>A node that records the frames its action starts and ends in, and can take several frames.</summary>
internal sealed class RecordingNode : MyCommandBase
{
    public readonly List<string> Trace = new();
    /// <summary>
    /// Number of one-frame waits between the start and end entries: a node with 4 that starts in
    /// frame 1 ends in frame 5.
    /// </summary>
    public int Frames = 1;
    /// <summary>
    /// When set, the action writes it into nextCommand before its first wait. It stays set, so
    /// later runs of the node write it again.
    /// </summary>
    public MyCommandBase? RedirectTo;

    /// <summary>
    /// Works as an iterator, so the code after each yield runs when the scheduler resumes it in a
    /// later frame. The end entry is missing if the action is cut off or has not been resumed often
    /// enough.
    /// </summary>
    public override IEnumerator Action(SceneObject target)
    {
        Trace.Add($"start {Name} {Time.FrameCount}");
        if (RedirectTo is not null) nextCommand = RedirectTo;
        for (int i = 0; i < Frames; i++) yield return null;
        Trace.Add($"end {Name} {Time.FrameCount}");
    }
}

public class CommandChainTests
{
    /// <summary>
    /// Holds one host, one scene and one controller for a test. Nodes are created into the scene
    /// before Start as a rule, and links are left to the test.
    /// </summary>
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly Scene Scene = new("chain");
        public readonly List<string> Trace = new();
        public readonly MyCommandController Controller;

        public Fixture()
        {
            Host.Runtime.Log.Capture();
            Controller = Scene.CreateObject("Controller").AddComponent<MyCommandController>();
            // The frame is read when the callback fires, not when it is registered, so the entry
            // tells the moment of the event.
            Controller.startEvent.AddListener(() => Trace.Add($"startEvent {Host.Runtime.Time.FrameCount}"));
            Controller.endEvent.AddListener(() => Trace.Add($"endEvent {Host.Runtime.Time.FrameCount}"));
        }

        public RecordingNode Node(string name, int frames = 1)
        {
            var n = Scene.CreateObject(name).AddComponent<RecordingNode>();
            n.Frames = frames;
            return n;
        }

        /// <summary>
        /// Adds the scene without stepping, so the frame count is still 0 afterwards. Tests that
        /// start a run by hand step once first, to have it begin in frame 1.
        /// </summary>
        public void Start() => Host.Runtime.AddScene(Scene);

        /// <summary>
        /// Compares the whole text, because the end lines of the different walks differ just in
        /// marks and spaces: "!! end commands !!" comes from a controller's own run and "!end
        /// commands!" from ExecuteRoutine.
        /// </summary>
        public IEnumerable<(long Frame, string Text)> Lines(string text) =>
            Host.Runtime.Log.Entries.Where(e => e.Text == text).Select(e => (e.Frame, e.Text));
    }

    /// <summary>
    /// With no node to run, both callbacks and the end line fall within the ExecuteCommand call,
    /// yet the runtime flag stays up until the next frame. Code that waits for the flag sees the
    /// end one frame after endEvent.
    /// </summary>
    [Fact]
    public void ControllerWithoutHead_LogsInvokesStartThenEnd_AndEndsOneFrameLater()
    {
        var f = new Fixture();
        f.Start();
        f.Host.Step(); // frame 1
        f.Controller.ExecuteCommand();
        Assert.True(f.Controller.runtime);
        Assert.Equal(["startEvent 1", "endEvent 1"], f.Trace);
        Assert.Equal([(1L, "!! end commands !!")], f.Lines("!! end commands !!"));
        f.Host.Step(); // frame 2: the walk's final one-frame wait ends
        Assert.False(f.Controller.runtime);
    }

    /// <summary>
    /// A node's successor starts in the same frame in which the node ends, so three one-frame nodes
    /// cover frames 1 to 4 and not 1 to 6. The end line falls in frame 4, and the flag is down by
    /// frame 5.
    /// </summary>
    [Fact]
    public void EachNodeTakesOneFrame_AndSuccessorIsReadAfterTheActionEnds()
    {
        var f = new Fixture();
        var a = f.Node("A"); var b = f.Node("B"); var c = f.Node("C");
        f.Controller.nextCommand = a; a.nextCommand = b; b.nextCommand = c;
        f.Start();
        f.Host.Step();
        f.Controller.ExecuteCommand(); // frame 1
        f.Host.Run(4);
        Assert.Equal(["start A 1", "end A 2"], a.Trace);
        Assert.Equal(["start B 2", "end B 3"], b.Trace);
        Assert.Equal(["start C 3", "end C 4"], c.Trace);
        Assert.Equal([(4L, "!! end commands !!")], f.Lines("!! end commands !!"));
        Assert.False(f.Controller.runtime);
        Assert.False(a.runtime);
    }

    /// <summary>
    /// The walk looks at nextCommand after the action has finished, which is what lets a node
    /// choose its successor while it runs. A is linked to B but writes C, so B is skipped.
    /// </summary>
    [Fact]
    public void NodeThatRewritesItsOwnNext_RedirectsThisRun_AndDecidesAgainNextRun()
    {
        var f = new Fixture();
        var a = f.Node("A"); var b = f.Node("B"); var c = f.Node("C");
        f.Controller.nextCommand = a; a.nextCommand = b; a.RedirectTo = c;
        f.Start();
        f.Host.Step();
        f.Controller.ExecuteCommand();
        f.Host.Run(4);
        Assert.Empty(b.Trace);
        Assert.Single(c.Trace, t => t.StartsWith("start"));
        Assert.Same(c, a.nextCommand); // the value stays in the node

        // The node still points to C from the first run; the action overwrites that with B before
        // the walk reads it.
        a.RedirectTo = b;
        f.Controller.ExecuteCommand();
        f.Host.Run(4);
        Assert.Single(b.Trace, t => t.StartsWith("start"));
        Assert.Equal(2, a.Trace.Count(t => t.StartsWith("start"))); // the new run began at the same head
    }

    /// <summary>
    /// The link from A was followed in frame 2, when A ended and B began. A later write to it comes
    /// too late for this run, even though the run goes on until B ends in frame 5.
    /// </summary>
    [Fact]
    public void WritingTheNextOfAFinishedNode_DoesNotChangeTheCurrentRun()
    {
        var f = new Fixture();
        var a = f.Node("A"); var b = f.Node("B", frames: 3); var c = f.Node("C");
        f.Controller.nextCommand = a; a.nextCommand = b;
        f.Start();
        f.Host.Step();
        f.Controller.ExecuteCommand();
        f.Host.Step(); // A has ended, B runs
        a.nextCommand = c;
        f.Host.Run(5);
        Assert.Empty(c.Trace);
        Assert.Single(b.Trace, t => t.StartsWith("start"));
    }

    /// <summary>
    /// Presses are scheduled by frame before the scene is added. The run from frame 2 needs five
    /// waits and ends in frame 7, so the press in frame 4 falls inside it. The run from frame 12
    /// would end in frame 17, beyond the 14 frames played, and so leaves no end entry.
    /// </summary>
    [Fact]
    public void KeyPressDuringARunIsIgnored_PressAfterTheEndStartsANewRun()
    {
        var f = new Fixture();
        var a = f.Node("A", frames: 5);
        f.Controller.nextCommand = a;
        f.Controller.Configure(KeyCode.Space, onStart: false);
        f.Host.Input.Tap(2, KeyCode.Space);  // starts a run at frame 2
        f.Host.Input.Tap(4, KeyCode.Space);  // during the run: ignored
        f.Host.Input.Tap(12, KeyCode.Space); // after the end: a new run
        f.Start();
        f.Host.Run(14);
        Assert.Equal(["start A 2", "end A 7", "start A 12"], a.Trace);
        Assert.Equal(["startEvent 2", "endEvent 7", "startEvent 12"], f.Trace);
    }

    /// <summary>
    /// The controller is not configured here, so a key press must have nothing to match.
    /// </summary>
    [Fact]
    public void KeyLeftAtNone_NeverStartsARun()
    {
        var f = new Fixture();
        f.Host.Input.Tap(2, KeyCode.Space);
        f.Start();
        f.Host.Run(4);
        Assert.Empty(f.Trace);
    }

    /// <summary>
    /// No ExecuteCommand call is made: the first step runs the Start hook, and A's action begins in
    /// that same frame 1.
    /// </summary>
    [Fact]
    public void ExecuteOnStart_StartsTheRunInTheStartHook()
    {
        var f = new Fixture();
        var a = f.Node("A");
        f.Controller.nextCommand = a;
        f.Controller.Configure(KeyCode.None, onStart: true);
        f.Start();
        f.Host.Run(3);
        Assert.Equal(["start A 1", "end A 2"], a.Trace);
    }

    /// <summary>
    /// The walk and the action it waits for are stopped separately. Stopping in frame 3 ends the
    /// walk and fires endEvent at once, but the action goes on through its four waits to frame 5.
    /// After is not reached, and the walk's end line is not logged.
    /// </summary>
    [Fact]
    public void StopCommands_InvokesEndOnce_RunningActionFinishesByItself_NextNodeNeverRuns()
    {
        var f = new Fixture();
        var line = f.Node("Line", frames: 4); var after = f.Node("After");
        f.Controller.nextCommand = line; line.nextCommand = after;
        f.Start();
        f.Host.Step();
        f.Controller.ExecuteCommand(); // frame 1
        f.Host.Run(2);                  // frame 3: the line is still running
        f.Controller.stopCommands();
        Assert.False(f.Controller.runtime);
        f.Host.Run(6);
        Assert.Equal(["start Line 1", "end Line 5"], line.Trace);
        Assert.Empty(after.Trace);
        Assert.True(line.runtime); // its run wrapper was stopped before it could clear the flag
        Assert.Equal(["startEvent 1", "endEvent 3"], f.Trace);
        Assert.Empty(f.Lines("!! end commands !!"));
    }

    /// <summary>
    /// Here the walk is a task of the caller and not of the controller, so stopping the
    /// controller's own tasks would not reach it. The walk must still finish, with one endEvent
    /// from the stop in frame 3 and none of its own.
    /// </summary>
    [Fact]
    public void StopCommands_DuringARoutineHostedElsewhere_EndsThatWalkWithoutItsEndStep()
    {
        var f = new Fixture();
        var line = f.Node("Line", frames: 4); var after = f.Node("After");
        f.Controller.nextCommand = line; line.nextCommand = after;
        var caller = f.Scene.CreateObject("Caller").AddComponent<RecordingNode>();
        f.Start();
        f.Host.Step();
        var walk = caller.StartTask(f.Controller.ExecuteRoutine(caller.SceneObject)); // frame 1
        f.Host.Run(2);
        f.Controller.stopCommands(); // frame 3: the line runs
        f.Host.Run(6);
        Assert.True(walk.IsDone);
        Assert.Empty(after.Trace);
        Assert.Equal(["startEvent 1", "endEvent 3"], f.Trace);
        Assert.Empty(f.Lines("!end commands!"));
    }

    /// <summary>
    /// Stops the controller that is running it, in the first step of its action, while the walk
    /// that started the action is still being executed.
    /// </summary>
    private sealed class StopOwnControllerNode : MyCommandBase
    {
        public MyCommandController? Controller;
        public override IEnumerator Action(SceneObject target)
        {
            Controller!.stopCommands();
            yield return null;
        }
    }

    [Fact]
    public void StopCommands_FromInsideTheFirstStepOfItsOwnRun_EndsTheRunWithoutAnError()
    {
        var f = new Fixture();
        var stop = f.Scene.CreateObject("Stop").AddComponent<StopOwnControllerNode>();
        var after = f.Node("After");
        stop.Controller = f.Controller;
        f.Controller.nextCommand = stop; stop.nextCommand = after;
        f.Start();
        f.Host.Step();
        f.Controller.ExecuteCommand(); // the stop runs inside this call, within the walk's own step
        f.Host.Run(4);
        Assert.Empty(after.Trace);
        Assert.Equal(["startEvent 1", "endEvent 1"], f.Trace);
        Assert.DoesNotContain(f.Host.Runtime.Log.Entries, e => e.Level != LogLevel.Info);
        // A scheduler without tasks shows that neither the walk nor the stopped action was left
        // behind.
        Assert.Equal(0, f.Host.Runtime.Scheduler.Count);
    }

    /// <summary>
    /// The stop fires endEvent without asking whether a run is on. No step has been made, hence
    /// frame 0.
    /// </summary>
    [Fact]
    public void StopCommands_WithNoRun_StillInvokesEndEvent()
    {
        var f = new Fixture();
        f.Start();
        f.Controller.stopCommands();
        Assert.Equal(["endEvent 0"], f.Trace);
    }

    /// <summary>
    /// Both controllers start in frame 1, and just the first is stopped. B needs three waits, so
    /// its end in frame 4 shows that the other walk was left alone.
    /// </summary>
    [Fact]
    public void StopCommands_OnlyStopsTasksHostedOnTheController()
    {
        var f = new Fixture();
        var other = f.Scene.CreateObject("Other").AddComponent<MyCommandController>();
        var a = f.Node("A", frames: 3); var b = f.Node("B", frames: 3);
        f.Controller.nextCommand = a; other.nextCommand = b;
        f.Start();
        f.Host.Step();
        f.Controller.ExecuteCommand();
        other.ExecuteCommand();
        f.Controller.stopCommands();
        f.Host.Run(5);
        Assert.True(other.runtime == false && b.Trace.Contains("end B 4"));
    }

    /// <summary>
    /// Someone else hosts the walk, so the controller's runtime flag stays down throughout. Callers
    /// cannot use the flag to see whether such a walk is going on; they need the task.
    /// </summary>
    [Fact]
    public void ExecuteRoutine_WalksWithoutTheRunWrapper_AndLogsItsOwnLine()
    {
        var f = new Fixture();
        var a = f.Node("A");
        f.Controller.nextCommand = a;
        var caller = f.Scene.CreateObject("Caller").AddComponent<RecordingNode>();
        f.Start();
        f.Host.Step();
        var task = caller.StartTask(f.Controller.ExecuteRoutine(caller.SceneObject));
        Assert.False(f.Controller.runtime);
        f.Host.Run(3);
        Assert.True(task.IsDone);
        Assert.Single(f.Lines("!end commands!"));
        Assert.Equal(["startEvent 1", "endEvent 2"], f.Trace);
    }

    /// <summary>
    /// A still refers to the destroyed node when it ends in frame 2. The walk has to treat that
    /// reference as no successor and close with its usual callback and log line.
    /// </summary>
    [Fact]
    public void DestroyedSuccessor_EndsTheWalkNormally()
    {
        var f = new Fixture();
        var a = f.Node("A"); var b = f.Node("B");
        f.Controller.nextCommand = a; a.nextCommand = b;
        f.Start();
        f.Host.Runtime.DestroyNow(b.SceneObject);
        f.Host.Step();
        f.Controller.ExecuteCommand();
        f.Host.Run(3);
        Assert.Single(f.Lines("!! end commands !!"));
        Assert.Equal(["startEvent 1", "endEvent 2"], f.Trace);
    }

    [Fact]
    public void CycleWithoutExit_RunsUntilStopped()
    {
        var f = new Fixture();
        var a = f.Node("A"); var b = f.Node("B");
        f.Controller.nextCommand = a; a.nextCommand = b; b.nextCommand = a;
        f.Start();
        f.Host.Step();
        f.Controller.ExecuteCommand();
        f.Host.Run(10);
        // A and B take turns, a frame each, so by frame 11 A has started in the odd frames, six
        // times.
        Assert.True(a.Trace.Count(t => t.StartsWith("start")) >= 5);
        f.Controller.stopCommands();
        int before = a.Trace.Count + b.Trace.Count;
        f.Host.Run(5);
        Assert.True(a.Trace.Count + b.Trace.Count <= before + 1); // only the running action's end
    }

    /// <summary>
    /// The four errors are one for each of the frames 1 to 4, since A is its own successor and is
    /// tried again in each.
    /// </summary>
    [Fact]
    public void NodeOnAnInactiveObject_StillTakesAFrame_SoALoopThroughItCannotHoldTheFrame()
    {
        var f = new Fixture();
        var a = f.Node("A");
        a.nextCommand = a;
        a.SceneObject.SetActive(false);
        f.Controller.nextCommand = a;
        f.Start();
        f.Host.Step();
        f.Controller.ExecuteCommand(); // frame 1: A cannot run; the walk waits a frame before it reads A's next
        f.Host.Run(3);
        Assert.Empty(a.Trace);
        Assert.Equal(4, f.Host.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("'A'")));
    }

    /// <summary>
    /// Its action is over in its first step, without a single wait, so any frame that passes
    /// between two runs comes from the walk.
    /// </summary>
    private sealed class InstantNode : MyCommandBase
    {
        public int Runs;
        public override IEnumerator Action(SceneObject target) { Runs++; yield break; }
    }

    [Fact]
    public void NodeWhoseActionNeverWaits_StillTakesAFrame()
    {
        var f = new Fixture();
        var n = f.Scene.CreateObject("Instant").AddComponent<InstantNode>();
        n.nextCommand = n;
        f.Controller.nextCommand = n;
        f.Start();
        f.Host.Step();
        f.Controller.ExecuteCommand();
        f.Host.Run(4);
        // One run in frame 1 and one in each of the four frames after it.
        Assert.Equal(5, n.Runs);
    }
}
