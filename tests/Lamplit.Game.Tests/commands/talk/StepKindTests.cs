/*
 * Measures, frame by frame, how long each kind of step holds up a MySubCommands list, and checks
 * the effect it has on the way. StepFixture starts the node in frame 1 and RunToEnd gives the
 * frame in which it ended. That number contains one closing frame of the list after the last step,
 * so a step's own end is one frame earlier. Key presses are scheduled by frame number before the
 * start.
 */
using MyCommands;

namespace Lamplit.Game.Tests.Commands.Talk;

/// <summary>
/// When a step takes longer or shorter than before, the frame numbers here change with it, and so
/// does the timing of content built from such lists.
/// </summary>
public class StepKindTests
{
    // The node is started in frame 1; a key wait is its only step. When does it end, for keys pressed at frames?
    public static TheoryData<string, KeyCode, (long Frame, KeyCode Key)[], long> KeyWaits => new()
    {
        { "its key", KeyCode.Space, [(5, KeyCode.Space)], 7 },
        { "Escape", KeyCode.Space, [(4, KeyCode.Escape)], 6 },
        { "Escape with no key set", KeyCode.None, [(3, KeyCode.Escape)], 5 },
        { "the earliest press that counts", KeyCode.Space, [(2, KeyCode.Space)], 4 },
        { "another key does not", KeyCode.Space, [(3, KeyCode.Return), (6, KeyCode.Space)], 8 },
    };

    /// <summary>
    /// Each expected end is the press plus two: a press in frame 5 ends the step in 6, and the
    /// list's own frame makes 7. Escape ends the wait whichever key is set, even with None.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyWaits))]
    public void KeyWaitEndsTheFrameAfterItsKeyGoesDown(string what, KeyCode key, (long Frame, KeyCode Key)[] presses, long endFrame)
    {
        var f = new StepFixture<MySubCommands>();
        f.Add<SubKeyWait>(s => s.keyCode = key);
        foreach (var (frame, k) in presses) f.Host.Input.Tap(frame, k);
        f.Start();
        Assert.True(endFrame == f.RunToEnd(), what);
    }

    /// <summary>
    /// Only the moment a key goes down counts. Space is held from frame 1 to 10 without effect; it
    /// has to be released and pressed again in 12, which ends the node in 14.
    /// </summary>
    [Fact]
    public void KeyWaitIgnoresAKeyAlreadyHeld()
    {
        var f = new StepFixture<MySubCommands>();
        f.Add<SubKeyWait>(s => s.keyCode = KeyCode.Space);
        f.Host.Input.Press(1, KeyCode.Space); // down in frame 1, before the wait starts
        f.Host.Input.Release(10, KeyCode.Space);
        f.Host.Input.Press(12, KeyCode.Space);
        f.Start();
        Assert.Equal(14, f.RunToEnd());
    }

    /// <summary>
    /// Started in frame 1, 0.5 s is 30 frames, so the wait resumes in 31; one frame of the step and
    /// one of the list give 33. With 0 s the wait still costs a frame: 2, 3, then 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 4)] // a wait of no seconds still resumes in the next frame
    [InlineData(0.5f, 33)]
    public void WaitTimeWaitsItsSecondsThenOneFrame(float seconds, long endFrame)
    {
        var f = new StepFixture<MySubCommands>();
        f.Add<SubWaitTime>(s => s.Configure(seconds));
        f.Start(); // frame 1 at 1/60 s
        Assert.Equal(endFrame, f.RunToEnd());
    }

    /// <summary>
    /// "before" starts in frame 1 and ends in 3, where the lamp is switched. The two SetActive
    /// steps then take a frame each, also the one with no target, and the list's frame makes 6.
    /// </summary>
    [Fact]
    public void SetActiveSwitchesItsTargetWhenReached()
    {
        var f = new StepFixture<MySubCommands>();
        var lamp = f.Scene.CreateObject("Lamp");
        lamp.SetActive(false);
        f.Record("before", frames: 2);
        f.Add<SubSetActive>(s => s.Configure(lamp, true));
        f.Add<SubSetActive>(s => s.Configure(null, false)); // no target: nothing to do
        f.Start();
        f.Host.Run(1);
        Assert.False(lamp.ActiveSelf);
        f.Host.Run(1); // frame 3: "before" ends, the switch happens at once
        Assert.True(lamp.ActiveSelf);
        Assert.Equal(6, f.RunToEnd());
    }

    /// <summary>
    /// Each callback notes its frame, so the list shows that a step acts in the frame it is
    /// reached: the hook in 1, the raiser in 2. The raiser without an event does nothing but still
    /// takes its frame, so the node ends in 5.
    /// </summary>
    [Fact]
    public void HookEventInvokesItsCallbacks_GameEventRaiserRaisesItsEvent()
    {
        var f = new StepFixture<MySubCommands>();
        var calls = new List<string>();
        var hook = f.Add<SubHookEvent>();
        hook.HookEvent.AddListener(() => calls.Add($"hook {f.Frame}"));
        var ev = new GameEvent { Name = "LampLit" };
        var listener = f.Scene.CreateObject("Listener").AddComponent<GameEventListener>();
        listener.Event = ev;
        listener.Response.AddListener(() => calls.Add($"raised {f.Frame}"));
        f.Add<SubGameEventRaiser>(s => s.Configure(ev));
        f.Add<SubGameEventRaiser>(s => s.Configure(null));
        f.Start();
        Assert.Equal(5, f.RunToEnd());
        Assert.Equal(["hook 1", "raised 2"], calls);
    }

    /// <summary>
    /// A step lacking its target or event still needs a text: SubSetActive shows the default
    /// "Command", and SubGameEventRaiser shows "null".
    /// </summary>
    [Fact]
    public void EditorNamesDescriptionsAndColours()
    {
        var f = new StepFixture<MySubCommands>();
        var lamp = f.Scene.CreateObject("Lamp");
        var keyWait = f.Add<SubKeyWait>(s => s.keyCode = KeyCode.Space);
        var wait = f.Add<SubWaitTime>(s => s.Configure(0.5f));
        var wait1 = f.Add<SubWaitTime>(s => s.Configure(1f));
        var set = f.Add<SubSetActive>(s => s.Configure(lamp, true));
        var unset = f.Add<SubSetActive>();
        var hook = f.Add<SubHookEvent>();
        // "EventNum" counts the bindings, so one is added here directly; its callback is never
        // invoked in this test.
        hook.HookEvent.Bindings.Add(new CallbackBinding { Target = lamp, Method = "SetActive" });
        var raiser = f.Add<SubGameEventRaiser>(s => s.Configure(new GameEvent { Name = "LampLit" }));
        var noEvent = f.Add<SubGameEventRaiser>();

        Assert.Equal(("KeyWait", "KeyWait:Space"), (keyWait.commandName, keyWait.description));
        Assert.Equal(("WaitTime", "0.5sec", "1sec"), (wait.commandName, wait.description, wait1.description));
        Assert.Equal(("SetActive", "Lamp -> True", "Command"), (set.commandName, set.description, unset.description));
        Assert.Equal(("HookEvent", "EventNum:1"), (hook.commandName, hook.description));
        Assert.Equal(("GameEvent", "LampLit", "null"), (raiser.commandName, raiser.description, noEvent.description));
        Assert.Equal(new Color(0, 0, 0, 1), keyWait.color);
        Assert.Equal(new Color(0, 0, 1, 1), hook.color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), wait.color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), set.color);

        // The previous text stays when the target goes.
        set.Configure(null, false);
        Assert.Equal("Lamp -> True", set.description);
    }
}
