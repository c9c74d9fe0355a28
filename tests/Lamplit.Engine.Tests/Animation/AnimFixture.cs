using System.Numerics;

namespace Lamplit.Engine.Tests.Animation;

/// <summary>Small scenes for animation and rig tests, built in code.</summary>
internal static class AnimFixture
{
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

    public static AnimationClip Clip(string name, float length, bool loop, params TransformCurve[] curves) =>
        new() { Name = name, length = length, loop = loop, curves = curves.ToList() };

    public static TransformCurve Curve(string path, CurveProperty property, params (float t, Vector3 v)[] keys) =>
        new() { path = path, property = property, smooth = false, keys = keys.Select(k => new Keyframe(k.t, k.v)).ToList() };

    public static AnimatorState State(string name, AnimationClip? clip, params AnimatorTransition[] transitions) =>
        new() { name = name, clip = clip, transitions = transitions.ToList() };

    public static AnimatorController Controller(params AnimatorLayer[] layers) => new() { Name = "ctrl", layers = layers.ToList() };

    public static AnimatorLayer Layer(string name, params AnimatorState[] states) => new() { name = name, states = states.ToList() };

    /// <summary>A T-posed humanoid facing +Z: hips at 1 m, arms out along X, legs down.</summary>
    public static SceneObject Humanoid(Scene scene, string name = "Body")
    {
        var root = scene.CreateObject(name);
        Transform Bone(string n, Transform parent, Vector3 local)
        {
            var t = scene.CreateObject(n, parent).Transform;
            t.LocalPosition = local;
            return t;
        }
        var hips = Bone("Hips", root.Transform, new(0, 1, 0));
        var spine = Bone("Spine", hips, new(0, 0.1f, 0));
        var chest = Bone("Chest", spine, new(0, 0.2f, 0));
        var neck = Bone("Neck", chest, new(0, 0.2f, 0));
        Bone("Head", neck, new(0, 0.1f, 0));
        foreach (var (side, sx) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var ua = Bone(side + "UpperArm", chest, new(0.2f * sx, 0.15f, 0));
            var la = Bone(side + "LowerArm", ua, new(0.3f * sx, 0, 0));
            Bone(side + "Hand", la, new(0.3f * sx, 0, 0));
            var ul = Bone(side + "UpperLeg", hips, new(0.1f * sx, -0.05f, 0));
            var ll = Bone(side + "LowerLeg", ul, new(0, -0.45f, 0));
            Bone(side + "Foot", ll, new(0, -0.45f, 0));
        }
        return root;
    }
}
