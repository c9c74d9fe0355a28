/*
 * Checks how transform curves are sampled between keys and how the animator blends one state into
 * another. The curve tests evaluate a TransformCurve directly, without a scene, and compare
 * rotations by the angle between them. The fade tests share a Setup with two states that hold a
 * bone at X = 0 and X = 10, then drive Animator.Update by hand with chosen time steps, so the
 * bone's X shows the progress of the fade.
 */
using System.Numerics;
using static Lamplit.Engine.Tests.Animation.AnimFixture;

namespace Lamplit.Engine.Tests.Animation;

/// <summary>Rotation keys played as rotations, imported key forms, and cross-fading transitions.</summary>
public class RotationAndFadeTests
{
    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle, hence the factor 2:
    /// a quarter turn gives 0.707, 45 degrees, then 90. Abs treats q and -q as the same rotation,
    /// and the clamp keeps a dot product rounded just above 1 from making Acos return NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RotationKeys_TurnAlongTheShorterArc_NotAngleByAngle(bool smooth)
    {
        // Two keys a quarter turn apart about a slanted axis: angle-by-angle blending leaves the arc between them.
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(60, 70, 0);
        var c = Curve("", CurveProperty.Rotation, (0, a), (1, b));
        c.smooth = smooth;
        var qa = MathUtil.FromEuler(a);
        var qb = MathUtil.FromEuler(b);
        // Halfway, the smoothed and the plain curve must agree, so one expected value serves both
        // cases.
        var mid = c.EvaluateRotation(0.5f);
        Assert.True(AngleBetween(Quaternion.Slerp(qa, qb, 0.5f), mid) < 0.5f, $"{AngleBetween(Quaternion.Slerp(qa, qb, 0.5f), mid)} degrees off the arc");
        // Guards the test itself: the angle-by-angle midpoint (30, 35, 0) must lie measurably
        // away, or the check above could not tell the two paths apart.
        Assert.True(AngleBetween(MathUtil.FromEuler((a + b) / 2), mid) > 2f, "expected a path other than the angle-by-angle one");
        Assert.True(AngleBetween(qb, c.EvaluateRotation(1f)) < 1e-2f);
    }

    [Fact]
    public void RotationKeysMoreThanHalfATurnApart_WindAsWritten()
    {
        // The shorter arc holds only for keys up to half a turn apart; 270 degrees is beyond that,
        // so the written angles decide the direction.
        var c = Curve("", CurveProperty.Rotation, (0, Vector3.Zero), (1, new Vector3(0, 270, 0)));
        // A quarter of the way: 67.5 degrees about Y, the way the keys go (the short way would be -22.5).
        var q = c.EvaluateRotation(0.25f);
        Assert.True(AngleBetween(MathUtil.FromEuler(new Vector3(0, 67.5f, 0)), q) < 0.1f);
    }

    [Fact]
    public void ImportedKeys_StepRunLinearlyOrFollowTheirTangents()
    {
        float[] t = [0, 1];
        Vector3[] v = [Vector3.Zero, new(2, 0, 0)];
        var step = TransformCurve.FromVectors("", CurveProperty.Position, t, v, TransformCurve.Interpolation.Step);
        var line = TransformCurve.FromVectors("", CurveProperty.Position, t, v, TransformCurve.Interpolation.Linear);
        // Tangents of 0 at both keys make an ease in and out: 0.5 at the middle, below the line before it.
        var cubic = TransformCurve.FromVectors("", CurveProperty.Position, t, v, TransformCurve.Interpolation.CubicSpline, [Vector3.Zero, Vector3.Zero], [Vector3.Zero, Vector3.Zero]);
        // A step curve holds the first key right up to the next key's time and takes the new value
        // exactly there.
        Assert.Equal(0f, step.Evaluate(0.75f).X);
        Assert.Equal(2f, step.Evaluate(1f).X);
        Assert.Equal(1.5f, line.Evaluate(0.75f).X, 5);
        Assert.Equal(1f, cubic.Evaluate(0.5f).X, 5);
        // With flat tangents the curve gives 2 * (3 * 0.0625 - 2 * 0.015625) = 0.3125 here, where
        // the straight line has 0.5.
        Assert.True(cubic.Evaluate(0.25f).X < 0.5f);

        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var rot = TransformCurve.FromRotations("", t, [Quaternion.Identity, quarter], TransformCurve.Interpolation.Linear);
        Assert.True(AngleBetween(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), rot.EvaluateRotation(0.5f)) < 1e-2f);
    }

    [Theory]
    [InlineData(new float[] { 0, 1 }, 3, "2 key times but 3 values")]
    [InlineData(new float[] { 1, 0 }, 2, "must not decrease")]
    public void ImportedKeys_ThatDoNotLineUp_AreRefused(float[] times, int values, string message)
    {
        // Only the length of the values matters. The second row has two times and two values, so
        // nothing but the falling order can refuse it.
        var e = Assert.Throws<ArgumentException>(() => TransformCurve.FromVectors("", CurveProperty.Position, times, new Vector3[values], TransformCurve.Interpolation.Linear));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Both clips hold a constant position, so the playing time has no effect and X / 10 is the
    /// weight of Away. The layer starts in Idle, and only the Go trigger or a direct call leaves
    /// it.
    /// </summary>
    private static (HeadlessHost host, Animator anim, Transform bone) Setup(float fade)
    {
        var (host, scene) = Host();
        var root = scene.CreateObject("Model");
        var bone = scene.CreateObject("Bone", root.Transform).Transform;
        var still = Clip("still", 1, true, Curve("Bone", CurveProperty.Position, (0, Vector3.Zero), (1, Vector3.Zero)));
        var away = Clip("away", 1, true, Curve("Bone", CurveProperty.Position, (0, new Vector3(10, 0, 0)), (1, new Vector3(10, 0, 0))));
        var ctrl = Controller(Layer("Base Layer",
            State("Idle", still, new AnimatorTransition { trigger = "Go", destination = "Away", duration = fade }),
            State("Away", away)));
        var anim = root.AddComponent<Animator>();
        anim.controller = ctrl;
        Load(host, scene);
        return (host, anim, bone);
    }

    [Fact]
    public void TransitionWithADuration_FadesTheNewStateInOverTheOld()
    {
        var (_, anim, bone) = Setup(fade: 0.4f);
        anim.Update(0.1f);
        anim.SetTrigger("Go");
        anim.Update(0.1f); // the transition is taken; the fade starts at 0
        Assert.True(anim.IsInTransition(0));
        // The new state counts as current from the moment the transition is taken, though the pose
        // is still wholly Idle's.
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Away"));
        Assert.Equal(0f, bone.LocalPosition.X, 3);
        anim.Update(0.2f);
        // 0.2 of the 0.4 seconds have passed, so the bone is halfway; the next 0.2 completes the
        // fade and ends the transition.
        Assert.Equal(5f, bone.LocalPosition.X, 3);
        anim.Update(0.2f);
        Assert.False(anim.IsInTransition(0));
        Assert.Equal(10f, bone.LocalPosition.X, 3);
    }

    [Fact]
    public void CrossFadeCall_FadesLikeATransition_AndPlayCutsAFadeShort()
    {
        var (_, anim, bone) = Setup(fade: 0);
        anim.CrossFade("Away", 1f);
        anim.Update(0.25f);
        // Unlike a triggered transition, the call starts the fade before the update, so this first
        // 0.25 already counts: a quarter of 10.
        Assert.Equal(2.5f, bone.LocalPosition.X, 3);
        anim.Play("Idle", 0, 0);
        anim.Update(0.01f);
        Assert.False(anim.IsInTransition(0));
        // A fade still running would leave X above 0 after such a short step.
        Assert.Equal(0f, bone.LocalPosition.X, 3);
    }

    [Fact]
    public void TransitionWithoutADuration_SwitchesAtOnce()
    {
        var (_, anim, bone) = Setup(fade: 0);
        anim.SetTrigger("Go");
        anim.Update(0.1f);
        Assert.False(anim.IsInTransition(0));
        // The update that takes the transition already shows Away in full, where a fade of 0.4
        // would still show 0.
        Assert.Equal(10f, bone.LocalPosition.X, 3);
    }
}
