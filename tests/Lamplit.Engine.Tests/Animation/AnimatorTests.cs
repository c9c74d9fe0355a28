/*
 * Checks how an Animator advances time, poses a bone, changes state, blends layers, sends clip
 * events and calls the IK hook. Setup builds a two-object model and loads it, and most tests then
 * call Update with a chosen step, so the expected time and pose can be worked out by hand. Tests
 * about the order of a frame run the host instead, which drives the animator itself at 1/60 s a
 * frame. Small probe components record what they are called with, and the captured log shows the
 * warnings and errors.
 */
using System.Numerics;
using static Lamplit.Engine.Tests.Animation.AnimFixture;

namespace Lamplit.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The bone is a child of the animated object, so a curve reaches it by the path "Bone". The
    /// callback adds components before the scene is loaded, so they are present from the first
    /// frame.
    /// </summary>
    private static (HeadlessHost host, Animator anim, Transform bone) Setup(AnimatorController ctrl, Action<SceneObject>? more = null)
    {
        var (host, scene) = Host();
        var root = scene.CreateObject("Model");
        var bone = scene.CreateObject("Bone", root.Transform).Transform;
        var anim = root.AddComponent<Animator>();
        anim.controller = ctrl;
        more?.Invoke(root);
        Load(host, scene);
        return (host, anim, bone);
    }

    /// <summary>
    /// X equals the clip time in seconds, whatever the length, so a bone's position tells which
    /// moment was sampled: x = 0.5 means 0.5 s into the clip.
    /// </summary>
    private static AnimationClip Slide(string name, float length = 1f, bool loop = true) =>
        Clip(name, length, loop, Curve("Bone", CurveProperty.Position, (0, Vector3.Zero), (length, new Vector3(length, 0, 0))));

    /// <summary>
    /// Normalized time counts whole passes and is not wrapped: 0.5 s of a 2 s clip is 0.25, and 2.5
    /// s is 1.25, while the pose is taken at 2.5 - 2 = 0.5 s.
    /// </summary>
    [Fact]
    public void TimeAdvances_NormalizedTimeGrowsPastOne_AndTheClipLoops()
    {
        var (_, anim, bone) = Setup(Controller(Layer("Base Layer", State("Idle", Slide("slide", 2f)))));
        anim.Update(0.5f);
        Assert.Equal(0.25f, anim.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(0.5f, bone.LocalPosition.X, 4);
        anim.Update(2.0f);
        Assert.Equal(1.25f, anim.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(0.5f, bone.LocalPosition.X, 4); // wrapped into the second loop
        var info = anim.GetCurrentStateInfo(0);
        Assert.Equal(Animator.StringToHash("Base Layer.Idle"), info.FullPathHash);
        Assert.True(info.IsName("Idle") && info.IsName("Base Layer.Idle") && !info.IsName("Walk"));
        Assert.Equal(2f, info.Length);
    }

    [Fact]
    public void NonLoopingClip_HoldsItsLastPose()
    {
        var (_, anim, bone) = Setup(Controller(Layer("L", State("Once", Slide("once", 1f, loop: false)))));
        anim.Update(3f);
        Assert.Equal(1f, bone.LocalPosition.X, 4);
    }

    [Fact]
    public void UpdateByZero_PosesWithoutMovingTime()
    {
        var (_, anim, bone) = Setup(Controller(Layer("L", State("Idle", Slide("slide")))));
        // A position the clip never gives, so the last assertion proves that the zero step wrote
        // the pose.
        bone.LocalPosition = new Vector3(9, 9, 9);
        anim.Play("Idle", 0, 0.5f);
        anim.Update(0);
        Assert.Equal(0.5f, anim.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(new Vector3(0.5f, 0, 0), bone.LocalPosition);
    }

    /// <summary>
    /// The step that takes the transition enters Wave at time 0 and does not spend its own 0.1 s
    /// there. Wave then stands at 0.6, short of its exit time of 1, and the next 0.5 s brings it to
    /// 1.1, which lets it return to Idle.
    /// </summary>
    [Fact]
    public void TriggerTransition_ConsumesTheTrigger_ExitTimeReturns()
    {
        var emote = Slide("emote", 1f, loop: false);
        var ctrl = Controller(Layer("Base Layer",
            State("Idle", Slide("idle"), new AnimatorTransition { trigger = "Wave", destination = "Wave" }),
            State("Wave", emote, new AnimatorTransition { hasExitTime = true, exitTime = 1f, destination = "Idle" })));
        var (_, anim, _) = Setup(ctrl);
        anim.Update(0.3f);
        anim.SetTrigger("Wave");
        anim.Update(0.1f);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Wave"));
        Assert.Equal(0f, anim.GetCurrentStateInfo(0).NormalizedTime);
        Assert.False(anim.IsTriggerSet("Wave"));
        anim.Update(0.6f);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Wave"));
        anim.Update(0.5f);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// No transition here listens for Jump, so an update leaves it set; taking a transition or an
    /// explicit reset clears it.
    /// </summary>
    [Fact]
    public void UnusedTriggerStaysSet_UntilReset()
    {
        var (_, anim, _) = Setup(Controller(Layer("L", State("Idle", Slide("idle")))));
        anim.SetTrigger("Jump");
        anim.Update(0.1f);
        Assert.True(anim.IsTriggerSet("Jump"));
        anim.ResetTrigger("Jump");
        Assert.False(anim.IsTriggerSet("Jump"));
    }

    [Fact]
    public void PlayByNameOrHash_OnALayer_AndUnknownStateIsLogged()
    {
        var ctrl = Controller(Layer("A", State("One", Slide("one"))), Layer("B", State("Two", Slide("two", 4f)), State("Three", Slide("three", 4f))));
        var (host, anim, _) = Setup(ctrl);
        // The hash is made from the layer name and the state name joined by a dot, the same form
        // FullPathHash reports.
        anim.Play(Animator.StringToHash("B.Three"), 1, 0.75f);
        var info = anim.GetCurrentStateInfo(1);
        Assert.True(info.IsName("Three"));
        Assert.Equal(0.75f, info.NormalizedTime, 4);
        // Without a layer the state is searched for across the layers: Two is found on layer 1,
        // though layer 0 comes first.
        anim.Play("Two");
        Assert.True(anim.GetCurrentStateInfo(1).IsName("Two"));
        // An unknown name must leave the playing state alone, as the check for One below confirms.
        anim.Play("Nowhere", 0);
        Assert.Contains(host.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no state Nowhere"));
        Assert.True(anim.GetCurrentStateInfo(0).IsName("One"));
        Assert.Equal(2, anim.LayerCount);
        Assert.Equal("B", anim.GetLayerName(1));
    }

    /// <summary>
    /// With one key each, the clips hold still at x = 0 and x = 10, so the result depends on weight
    /// alone: 0 + 0.25 * (10 - 0) = 2.5, and a weight of 1 hides the base fully. The base layer
    /// itself reports weight 1.
    /// </summary>
    [Fact]
    public void LayerWeight_BlendsOverTheLayersBefore()
    {
        var baseClip = Clip("base", 1, true, Curve("Bone", CurveProperty.Position, (0, new Vector3(0, 0, 0))));
        var topClip = Clip("top", 1, true, Curve("Bone", CurveProperty.Position, (0, new Vector3(10, 0, 0))));
        var ctrl = Controller(Layer("Base", State("S", baseClip)), new AnimatorLayer { name = "Top", defaultWeight = 0.25f, states = [State("T", topClip)] });
        var (_, anim, bone) = Setup(ctrl);
        anim.Update(0);
        Assert.Equal(2.5f, bone.LocalPosition.X, 4);
        anim.SetLayerWeight(1, 1);
        anim.Update(0);
        Assert.Equal(10f, bone.LocalPosition.X, 4);
        Assert.Equal(1f, anim.GetLayerWeight(0));
    }

    /// <summary>
    /// Replacements are keyed by the name of the authored clip, not by the state, and take effect
    /// at the next update without restarting the state.
    /// </summary>
    [Fact]
    public void OverrideController_ReplacesClipByName_AndKeepsTheStates()
    {
        var placeholder = Slide("Clip", 1f);
        var ctrl = Controller(Layer("L", State("Idle", placeholder)));
        var (_, anim, bone) = Setup(ctrl);
        anim.Update(0.5f);
        var over = new AnimatorOverrideController(ctrl);
        anim.controller = over;
        Assert.Equal(0.5f, anim.GetCurrentStateInfo(0).NormalizedTime, 4); // same layers: state and time kept
        // Both keys have the same value, so the expected pose does not depend on the time that was
        // kept.
        var other = Clip("other", 1f, true, Curve("Bone", CurveProperty.Position, (0, new Vector3(0, 5, 0)), (1, new Vector3(0, 5, 0))));
        over["Clip"] = other;
        anim.Update(0);
        Assert.Equal(new Vector3(0, 5, 0), bone.LocalPosition);
        // A name that no clip of the controller has is accepted and changes nothing.
        over["NoSuchClip"] = Slide("x");
        anim.Update(0);
        Assert.Equal(new Vector3(0, 5, 0), bone.LocalPosition);
        over["Clip"] = null; // back to the authored clip
        anim.Update(0);
        Assert.Equal(0.5f, bone.LocalPosition.X, 4);
        // An override that wrapped itself would have no authored controller at its end, so the
        // assignment is refused.
        Assert.Throws<ArgumentException>(() => over.runtimeAnimatorController = over);
    }

    /// <summary>
    /// Unlike an override of the same controller, a controller with its own layers cannot keep the
    /// old state or its 0.5 s; play begins at B with time 0.
    /// </summary>
    [Fact]
    public void ControllerWithOtherLayers_StartsOver()
    {
        var (_, anim, _) = Setup(Controller(Layer("L", State("A", Slide("a")))));
        anim.Update(0.5f);
        anim.controller = Controller(Layer("L", State("B", Slide("b"))));
        var info = anim.GetCurrentStateInfo(0);
        Assert.True(info.IsName("B"));
        Assert.Equal(0f, info.NormalizedTime);
    }

    /// <summary>
    /// Two updates meet the same missing path, yet one warning is expected, so a broken clip does
    /// not fill the log each frame. The scale curve of the same clip must still be applied.
    /// </summary>
    [Fact]
    public void MissingCurvePath_IsWarnedOnce_AndTheRestPlays()
    {
        var clip = Clip("c", 1, true, Curve("Nope/Bone", CurveProperty.Position, (0, Vector3.One)), Curve("Bone", CurveProperty.Scale, (0, new Vector3(2, 2, 2))));
        var (host, anim, bone) = Setup(Controller(Layer("L", State("S", clip))));
        anim.Update(0.1f);
        anim.Update(0.1f);
        Assert.Equal(new Vector3(2, 2, 2), bone.LocalScale);
        Assert.Single(host.Runtime.Log.Entries, e => e.Text.Contains("'Nope/Bone'"));
    }

    /// <summary>
    /// Event targets with a string, an int or no argument. Ping is private to show that events
    /// reach non-public methods too, and Boom throws to test that errors are contained.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Step(string foot) => Calls.Add("step:" + foot);
        private void Ping() => Calls.Add("ping");
        public void Count(int n) => Calls.Add("count:" + n);
        public void Boom() => throw new InvalidOperationException("bad");
    }

    [Fact]
    public void Events_CallNamedMethods_OnEveryPassIncludingLoopWraps()
    {
        var clip = Slide("walk", 1f);
        // The events are listed out of time order on purpose of the check: they must be sent in
        // the order the playhead passes them.
        clip.events = [new AnimationEvent { time = 0.25f, functionName = "Step", stringParameter = "L" }, new AnimationEvent { time = 0f, functionName = "Ping" }, new AnimationEvent { time = 0.5f, functionName = "Count", intParameter = 3 }];
        Receiver r = null!;
        var (host, anim, _) = Setup(Controller(Layer("L", State("Walk", clip))), o => r = o.AddComponent<Receiver>());
        host.Step(); // first frame: start hooks; animation pass at 1/60 s sends the start event
        Assert.Equal(["ping"], r.Calls);
        r.Calls.Clear();
        // The playhead goes from about 0.017 to 0.317 s, which passes 0.25 but not 0.5.
        anim.Update(0.3f);
        Assert.Equal(["step:L"], r.Calls);
        r.Calls.Clear();
        anim.Update(1.0f); // passes 0.5, wraps past 1.0 (time 0 again) and 1.25
        Assert.Equal(["count:3", "ping", "step:L"], r.Calls);
        r.Calls.Clear();
        anim.Update(0); // a zero step sends nothing
        Assert.Empty(r.Calls);
    }

    /// <summary>
    /// The clip loops, so both events are passed twice: the playhead goes to about 0.517 s, then to
    /// 1.517 s, past 1.1 and 1.2. The missing receiver is warned of once, but the exception is
    /// logged on both passes.
    /// </summary>
    [Fact]
    public void EventWithoutReceiver_OrThatThrows_IsLogged_AndPlayGoesOn()
    {
        var clip = Slide("c", 1f);
        clip.events = [new AnimationEvent { time = 0.1f, functionName = "Missing" }, new AnimationEvent { time = 0.2f, functionName = "Boom" }];
        var (host, anim, bone) = Setup(Controller(Layer("L", State("S", clip))), o => o.AddComponent<Receiver>());
        host.Step();
        anim.Update(0.5f);
        anim.Update(1.0f);
        var log = host.Runtime.Log.Entries;
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Text.Contains("'Missing'") && e.Text.Contains("no receiver"));
        Assert.Equal(2, log.Count(e => e.Level == LogLevel.Error && e.Text.Contains("'Boom'") && e.Text.Contains("bad")));
        Assert.True(bone.LocalPosition.X > 0);
    }

    /// <summary>
    /// Records the layer index of each IK call, in order.
    /// </summary>
    private sealed class IKProbe : Behaviour
    {
        public readonly List<int> Layers = new();
        protected override void OnIKPass(int layerIndex) => Layers.Add(layerIndex);
    }

    [Fact]
    public void AnimationPass_CallsTheIKHookPerIKLayer_AfterPosing()
    {
        // A and C leave ikPass at its default and are called; B turns it off and is skipped. C has
        // no states at all and still gets its call, with its own index 2, in both frames.
        var ctrl = Controller(Layer("A", State("S", Slide("s"))), new AnimatorLayer { name = "B", ikPass = false, states = [State("T", null)] }, Layer("C"));
        IKProbe probe = null!;
        var (host, _, _) = Setup(ctrl, o => probe = o.AddComponent<IKProbe>());
        host.Run(2);
        Assert.Equal([0, 2, 0, 2], probe.Layers);
    }

    /// <summary>
    /// Logs each stage of a frame with its frame number. The task yields before it records, so its
    /// first entry comes when it is resumed, not when OnStart starts it.
    /// </summary>
    private sealed class OrderProbe : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void OnStart() => StartTask(Loop());
        private System.Collections.IEnumerator Loop()
        {
            while (true) { yield return null; Seen.Add("task@" + Time.FrameCount); }
        }
        protected override void OnFrame() => Seen.Add("frame@" + Time.FrameCount);
        protected override void OnIKPass(int layerIndex) => Seen.Add("ik@" + Time.FrameCount);
        protected override void OnLateFrame() => Seen.Add("late@" + Time.FrameCount);
    }

    [Fact]
    public void IKPass_RunsAfterTheFrameTasks_AndBeforeTheLateFrameHooks()
    {
        OrderProbe probe = null!;
        var (host, _, _) = Setup(Controller(Layer("L", State("S", Slide("s")))), o => probe = o.AddComponent<OrderProbe>());
        host.Run(2);
        // Frame 2 is compared because the first frame also runs the start hooks.
        Assert.Equal(["frame@2", "task@2", "ik@2", "late@2"], probe.Seen.Where(s => s.EndsWith("@2")));
    }

    /// <summary>
    /// With no layers to go through, the hook is still called once a frame, as layer 0, so IK works
    /// on a model that has no clips.
    /// </summary>
    [Fact]
    public void AnimatorWithoutController_StillRunsOneIKPass()
    {
        IKProbe probe = null!;
        var (host, _, _) = Setup(null!, o => probe = o.AddComponent<IKProbe>());
        host.Step();
        Assert.Equal([0], probe.Layers);
    }

    /// <summary>
    /// Between the keys, linear gives 0.25 * 10 = 2.5, and smooth gives 5 halfway by symmetry.
    /// Before the first key and after the last, the smooth curve holds the end values 0 and 10 and
    /// does not overshoot.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 2.5f)]
    [InlineData(true, 0.5f, 5f)]
    [InlineData(true, 2f, 10f)]
    [InlineData(true, -1f, 0f)]
    public void Curve_EvaluatesBetweenAndBeyondKeys(bool smooth, float t, float expected)
    {
        var c = Curve("", CurveProperty.Position, (0, Vector3.Zero), (1, new Vector3(10, 0, 0)));
        c.smooth = smooth;
        Assert.Equal(expected, c.Evaluate(t).X, 3);
    }

    /// <summary>
    /// Rotation keys are angles in degrees interpolated as plain numbers, so 180 to 360 turns
    /// onward through values such as 270, although 360 and 0 are the same pose.
    /// </summary>
    [Fact]
    public void SmoothCurve_PassesThroughKeys_AndRotationKeysMayWind()
    {
        var c = Curve("", CurveProperty.Rotation, (0, Vector3.Zero), (1, new Vector3(0, 180, 0)), (2, new Vector3(0, 360, 0)));
        c.smooth = true;
        Assert.Equal(180f, c.Evaluate(1).Y, 3);
        Assert.InRange(c.Evaluate(1.5f).Y, 181f, 359f); // no short way back through 0
        var clip = Clip("c", 0, true, c);
        Assert.Equal(2f, clip.Length);
    }
}
