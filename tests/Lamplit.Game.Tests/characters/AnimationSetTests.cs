/*
 * Tests a script that swaps an animator's placeholder clip in mid-play and a script that turns an
 * object at a steady rate. The clip tests build a two-layer animator with Make, advance a headless
 * host by quarter seconds, and compare state, time and bone position around ChangeClip. The
 * rotation tests run a hundred frames of 0.01 s, so they measure one second of turning. Scripts
 * start in the first step, so it comes before any measuring.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.Characters;

public class AnimationSetTests
{
    /// <summary>
    /// The one curve is linear, so the bone's x shows both which clip plays and how far along it
    /// is: Slide("Dance", 8, 100) at normalized time 0.5 gives x = 50.
    /// </summary>
    private static AnimationClip Slide(string name, float length, float to) => new()
    {
        Name = name, length = length, loop = true,
        curves = [new TransformCurve { path = "Bone", property = CurveProperty.Position, smooth = false, keys = [new(0, Vector3.Zero), new(length, new Vector3(to, 0, 0))] }],
    };

    /// <summary>
    /// The placeholder names the clip in Show and in Wave, one per layer, while Idle keeps its own.
    /// "Clip" matches the script's overrideClipName, so ChangeClip finds something to swap; "Other"
    /// leaves it nothing.
    /// </summary>
    private static (HeadlessHost host, Animator anim, PlayAnimationSetScript set, Transform bone) Make(string placeholder)
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        host.Runtime.Log.Capture();
        var scene = new Scene("a");
        var model = scene.CreateObject("Model");
        var bone = scene.CreateObject("Bone", model.Transform).Transform;
        var anim = model.AddComponent<Animator>();
        anim.controller = new AnimatorController
        {
            layers =
            [
                new AnimatorLayer { name = "Base Layer", states = [new AnimatorState { name = "Idle", clip = Slide("Idle", 4, 1) }, new AnimatorState { name = "Show", clip = Slide(placeholder, 2, 1) }] },
                new AnimatorLayer { name = "Upper", defaultWeight = 0, states = [new AnimatorState { name = "Wave", clip = Slide(placeholder, 2, 1) }] },
            ],
        };
        var set = model.AddComponent<PlayAnimationSetScript>();
        host.Runtime.AddScene(scene);
        // This frame starts the scripts and also moves the default state on by 0.25 s, which later
        // sums must count.
        host.Step();
        return (host, anim, set, bone);
    }

    [Fact]
    public void Start_WrapsTheControllerInAnOverride()
    {
        var (_, anim, set, _) = Make("Clip");
        Assert.Same(anim, set.anim);
        Assert.Same(set.overrideController, anim.controller);
        Assert.Equal("Clip", set.overrideClipName);
    }

    [Fact]
    public void ChangeClip_HalfwayThrough_KeepsEveryLayersStateAndTime_AndPlaysTheNewClip()
    {
        var (host, anim, set, bone) = Make("Clip");
        anim.Play("Show", 0, 0);
        host.Run(4); // 1 s of a 2 s loop
        var before = Enumerable.Range(0, anim.LayerCount).Select(anim.GetCurrentStateInfo).ToArray();
        Assert.Equal(0.5f, before[0].NormalizedTime, 3);
        set.ChangeClip(Slide("Dance", 8, 100));
        for (int i = 0; i < anim.LayerCount; i++)
        {
            var now = anim.GetCurrentStateInfo(i);
            Assert.Equal(before[i].FullPathHash, now.FullPathHash);
            Assert.Equal(before[i].NormalizedTime, now.NormalizedTime, 4);
        }
        Assert.Equal(8f, anim.GetCurrentStateInfo(0).Length);
        // One frame adds 0.25 / 8 = 0.03125 to the kept 0.5, so x is about 53.1; a clip restarted
        // from zero would give about 3.1.
        host.Step();
        Assert.InRange(bone.LocalPosition.X, 50f, 54f); // half of the new clip, a quarter second on
    }

    [Fact]
    public void ChangeClip_WithoutAClipOfThatName_ChangesNothingVisible_ButRestartsTheRecordedStates()
    {
        var (host, anim, set, bone) = Make("Other");
        host.Run(6); // 1.5 s of Idle
        var before = anim.GetCurrentStateInfo(0);
        host.Step();
        var x = bone.LocalPosition.X;
        set.ChangeClip(Slide("Dance", 8, 100));
        Assert.Equal(before.FullPathHash, anim.GetCurrentStateInfo(0).FullPathHash);
        // Eight frames have run: one in Make, six in Run and one after. Over a 4 s clip that is
        // 0.5, which the restarted state must still hold.
        Assert.Equal(8 * 0.25f / 4, anim.GetCurrentStateInfo(0).NormalizedTime, 4);
        // A zero-length update poses the bone again without moving time, so a state restarted at
        // the wrong time would show in x.
        anim.Update(0);
        Assert.Equal(x, bone.LocalPosition.X, 4);
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void WithoutAnimator_StartWarns_AndChangeClipDoesNothing()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.Capture();
        var scene = new Scene("a");
        var set = scene.CreateObject("Prop").AddComponent<PlayAnimationSetScript>();
        host.Runtime.AddScene(scene);
        host.Step();
        set.ChangeClip(new AnimationClip());
        Assert.Contains(host.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no animator"));
    }

    /// <summary>
    /// Speed is seconds per whole turn about that axis: after one second, 4 gives 360 / 4 = 90
    /// degrees, -4 gives -90 (270), and 0 gives no turn.
    /// </summary>
    [Theory]
    [InlineData(RotationType.GLOBAL, 0f, 4f, 0f, 0f, 90f, 0f)]
    [InlineData(RotationType.GLOBAL, 0f, -4f, 0f, 0f, 270f, 0f)]
    [InlineData(RotationType.LOCAL, 0f, 4f, 0f, 0f, 90f, 0f)]
    [InlineData(RotationType.GLOBAL, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(RotationType.LOCAL, 0f, 0f, 2f, 0f, 0f, 180f)]
    [InlineData(RotationType.GLOBAL, float.NaN, 4f, 0f, 0f, 90f, 0f)] // an axis with no number does not turn; the others do
    [InlineData(RotationType.LOCAL, 0f, 4f, float.PositiveInfinity, 0f, 90f, 0f)]
    public void Rotation_TurnsOnceEveryGivenSeconds(RotationType type, float sx, float sy, float sz, float ex, float ey, float ez)
    {
        var host = new HeadlessHost(frameTime: 0.01f);
        var scene = new Scene("r");
        var fan = scene.CreateObject("Fan");
        var r = fan.AddComponent<RotationScript>();
        r.rotationType = type;
        r.rotationSpeed = new Vector3(sx, sy, sz);
        host.Runtime.AddScene(scene);
        host.Step(); // start
        var start = fan.Transform.Rotation;
        host.Run(100);
        var turned = Quaternion.Inverse(start) * fan.Transform.Rotation;
        var expected = MathUtil.FromEuler(new Vector3(ex, ey, ez));
        // The absolute value is needed because q and -q are the same rotation; 0.9999 allows an
        // error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, expected)) > 0.9999f, $"turned {MathUtil.ToEuler(turned)}");
    }

    [Fact]
    public void GlobalTurnsAboutTheWorldAxes_LocalAboutItsOwn()
    {
        var host = new HeadlessHost(frameTime: 0.01f);
        var scene = new Scene("r");
        var tilt = MathUtil.FromEuler(new Vector3(90, 0, 0));
        var quarter = MathUtil.FromEuler(new Vector3(0, 90, 0));
        var rs = new[] { RotationType.GLOBAL, RotationType.LOCAL }.Select(t =>
        {
            var o = scene.CreateObject(t.ToString());
            var r = o.AddComponent<RotationScript>();
            r.rotationType = t;
            r.rotationSpeed = new Vector3(0, 4, 0);
            return r;
        }).ToArray();
        host.Runtime.AddScene(scene);
        host.Step();
        foreach (var r in rs) r.Transform.Rotation = tilt;
        host.Run(100);
        // The right-hand factor applies first, so a world-axis turn goes left of the tilt and an
        // own-axis turn goes right of it. The two results have a dot product of 0.5, far from
        // equal.
        Assert.True(MathF.Abs(Quaternion.Dot(rs[0].Transform.Rotation, quarter * tilt)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(rs[1].Transform.Rotation, tilt * quarter)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(rs[0].Transform.Rotation, rs[1].Transform.Rotation)) < 0.99f);
    }
}
