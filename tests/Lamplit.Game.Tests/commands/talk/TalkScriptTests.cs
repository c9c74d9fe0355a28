/*
 * Checks how talk scripts run on the executer: which script a message picks, in which frame its
 * steps and callbacks happen, and how the talk window fades around the steps. A test makes a
 * Scripts harness, adds scripts to its scene, calls Load, starts a run with Talk and then steps
 * the host by hand. Load comes before Talk because it puts the scene into the runtime and brings
 * the frame count to 1. The expected strings carry frame numbers, so a shift in timing fails the
 * tests.
 */
using MyCommands;

namespace Lamplit.Game.Tests.Commands.Talk;

public class TalkScriptTests
{
    private sealed class Scripts
    {
        public readonly HeadlessHost Host = new();
        public readonly Scene Scene = new("talk");
        public readonly List<string> Calls = new();

        public Scripts() => Host.Runtime.Log.Capture();

        /// <summary>
        /// The message is the key that Talk looks up, while objectName labels the entries in the
        /// step's Trace. A step ends as many frames after its start as frames says: 2 gives start 1
        /// and end 3.
        /// </summary>
        public (MyTalkCommands talk, RecordingStep step) Script(string objectName, string message, int frames = 1)
        {
            var talk = Scene.CreateObject(objectName).AddComponent<MyTalkCommands>();
            talk.message = message;
            var step = talk.SceneObject.AddComponent<RecordingStep>();
            step.Name = objectName;
            step.Frames = frames;
            talk.add(step);
            return (talk, step);
        }

        public void Load() { Host.Runtime.AddScene(Scene); Host.Step(); }

        public long Frame => Host.Runtime.Time.FrameCount;

        /// <summary>
        /// The callbacks read Frame when they are invoked, so an entry in Calls carries the frame
        /// of the callback. The tag tells overlapping runs apart.
        /// </summary>
        public void Talk(string message, string tag) =>
            MyCommandExecuter.Instance.ExecuteTalkCommand(message, () => Calls.Add($"start {tag} {Frame}"), () => Calls.Add($"end {tag} {Frame}"));

        public IEnumerable<LogEntry> Log => Host.Runtime.Log.Entries;
    }

    [Fact]
    public void TheScriptWithTheMessageRunsOnTheExecuter_WithItsCallbacks()
    {
        var s = new Scripts();
        var (_, step) = s.Script("Start", "Start");
        var (_, other) = s.Script("Other", "start"); // case counts
        s.Load();
        s.Talk("Start", "a");
        s.Host.Run(5);
        Assert.Equal(["start Start 1", "end Start 2"], step.Trace);
        Assert.Empty(other.Trace);
        // The start callback comes within Talk itself, still in frame 1; the end callback comes
        // one frame after the step's end in frame 2.
        Assert.Equal(["start a 1", "end a 3"], s.Calls);
        Assert.Contains(s.Log, e => e.Text == "!!end commands!!" && e.Frame == 3);
    }

    [Fact]
    public void NoMatchLogsAWarningAndInvokesNeitherCallback()
    {
        var s = new Scripts();
        s.Script("Start", "Start");
        s.Load();
        s.Talk("num_ng", "a");
        s.Host.Run(3);
        Assert.Empty(s.Calls);
        var w = Assert.Single(s.Log, e => e.Level == LogLevel.Warning);
        Assert.Equal("TalkExecuter:not found TalkCommand:num_ng", w.Text);
    }

    [Fact]
    public void AnInactiveScriptIsNotFound()
    {
        var s = new Scripts();
        var (talk, step) = s.Script("Start", "Start");
        // The script is switched off before the scene loads, and its message then gives the same
        // warning as an unknown one.
        talk.SceneObject.SetActive(false);
        s.Load();
        s.Talk("Start", "a");
        s.Host.Run(3);
        Assert.Empty(step.Trace);
        Assert.Contains(s.Log, e => e.Text == "TalkExecuter:not found TalkCommand:Start");
    }

    [Fact]
    public void OfTwoScriptsWithOneMessage_TheFirstFoundRuns()
    {
        var s = new Scripts();
        var (_, first) = s.Script("First", "Start");
        var (_, second) = s.Script("Second", "Start");
        s.Load();
        s.Talk("Start", "a");
        s.Host.Run(4);
        Assert.NotEmpty(first.Trace);
        Assert.Empty(second.Trace);
    }

    [Fact]
    public void TwoOverlappingRunsGoSideBySide_AndTheFirstToEndInvokesTheLatestEndCallback()
    {
        var s = new Scripts();
        var (_, a) = s.Script("A", "a", frames: 2);
        var (_, b) = s.Script("B", "b", frames: 4);
        s.Load();
        s.Talk("a", "first");
        s.Host.Step();
        s.Talk("b", "second");
        s.Host.Run(8);
        Assert.Equal(["start A 1", "end A 3"], a.Trace);
        Assert.Equal(["start B 2", "end B 6"], b.Trace);
        // The second Talk replaces the end callback, so A's end in frame 3 leads to "end second"
        // in frame 4, and B's end in frame 6 leads to it again in frame 7. The first run's own end
        // callback is not called.
        Assert.Equal(["start first 1", "start second 2", "end second 4", "end second 7"], s.Calls);
        Assert.False(MyCommandExecuter.Instance.runtime);
    }

    [Fact]
    public void TheTalkWindowFadesInBeforeTheStepsAndOutAfterThem()
    {
        var s = new Scripts();
        var window = TalkPieces.Window(s.Scene, barFadeTime: 2f / 60f);
        var group = window.GetComponent<UIGroup>()!;
        var (talk, step) = s.Script("Start", "Start");
        var alphas = new List<float>();
        s.Load();
        s.Talk("Start", "a");
        s.Host.Rendered += _ => alphas.Add(group.alpha);
        s.Host.Run(10);
        // Show: frames 1 and 2 fade, frame 3 closes; the step: 4 to 5; hide: 5 and 6 fade, 7 closes; the node: 8.
        Assert.Equal(["start Start 4", "end Start 5"], step.Trace);
        // The fade-out takes two frames, seen as 0.5 in frame 5 and 0 in frame 6. The halfway
        // point of the fade-in falls in frame 1, before the first sample.
        Assert.Equal([1f, 1f, 1f, 0.5f, 0f, 0f], alphas.Take(6)); // from frame 2
        Assert.Equal(["start a 1", "end a 9"], s.Calls);
        Assert.Contains(s.Log, e => e.Text == "TextUI:" && e.Frame == 1); // the window is cleared as it opens
    }

    [Fact]
    public void AnEmptyScriptStillFadesTheWindowInAndOut()
    {
        var s = new Scripts();
        var window = TalkPieces.Window(s.Scene, barFadeTime: 1f / 60f);
        var group = window.GetComponent<UIGroup>()!;
        var talk = s.Scene.CreateObject("Empty").AddComponent<MyTalkCommands>();
        talk.message = "Empty";
        float max = 0;
        s.Load();
        s.Host.Rendered += _ => max = Math.Max(max, group.alpha);
        s.Talk("Empty", "a");
        s.Host.Run(8);
        Assert.Equal(1f, max);
        Assert.Equal(0f, group.alpha);
        // Compared with the windowed run that ends at 9, each fade is one frame shorter and there
        // is no one-frame step: 9 - 2 - 1 = 6.
        Assert.Equal(["start a 1", "end a 6"], s.Calls);
    }

    [Fact]
    public void WithoutATalkWindowTheStepsStillRun()
    {
        var s = new Scripts();
        var (_, step) = s.Script("Start", "Start");
        s.Load();
        s.Talk("Start", "a");
        s.Host.Run(4);
        Assert.Equal(["start Start 1", "end Start 2"], step.Trace);
        Assert.Equal(["start a 1", "end a 3"], s.Calls);
    }

    [Fact]
    public void EditorPresentation()
    {
        var talk = new MyTalkCommands { message = "Start" };
        Assert.Equal(("会話", "Start"), (talk.title(), talk.customDescription()));
        Assert.Equal(new Color(0, 0, 1, 1), talk.color);
        // A null message gives an empty description, not null.
        talk.message = null!;
        Assert.Equal("", talk.customDescription());
    }
}
