/*
 * Builds animation scenes in code: a test takes a host and a still unattached scene from Host,
 * fills the scene with objects and components, then passes both to Load, which adds it to the
 * runtime.
 */
using System.Numerics;

namespace Lamplit.Engine.Tests.Animation;

/// <summary>Small scenes for animation and rig tests, built in code.</summary>
internal static class AnimFixture
{
    /// <summary>
    /// The log is captured so that tests can search its entries for warnings and errors.
    /// </summary>
    public static (HeadlessHost host, Scene scene) Host()
    {
        var host = new HeadlessHost(new Runtime(seed: 1));
        host.Runtime.Log.Capture();
        return (host, new Scene("anim"));
    }

    public static void Load(HeadlessHost host, Scene scene)
    {
        host.Runtime.AddScene(scene);
    }

    /// <summary>
    /// A length of 0 leaves Length to the keys: with a last key at 2 s it reads 2.
    /// </summary>
    public static AnimationClip Clip(string name, float length, bool loop, params TransformCurve[] curves) =>
        new() { Name = name, length = length, loop = loop, curves = curves.ToList() };

    /// <summary>
    /// Keys are joined by straight lines; a test of smooth curves sets the flag afterwards.
    /// </summary>
    public static TransformCurve Curve(string path, CurveProperty property, params (float t, Vector3 v)[] keys) =>
        new() { path = path, property = property, smooth = false, keys = keys.Select(k => new Keyframe(k.t, k.v)).ToList() };

    public static AnimatorState State(string name, AnimationClip? clip, params AnimatorTransition[] transitions) =>
        new() { name = name, clip = clip, transitions = transitions.ToList() };

    public static AnimatorController Controller(params AnimatorLayer[] layers) => new() { Name = "ctrl", layers = layers.ToList() };

    public static AnimatorLayer Layer(string name, params AnimatorState[] states) => new() { name = name, states = states.ToList() };

    /// <summary>A T-posed humanoid facing +Z: hips at 1 m, arms out along X, legs down.</summary>
    public static SceneObject Humanoid(Scene scene, string name = "Body") => Lamplit.TestSupport.TestSkeleton.Humanoid(scene, name);
}
