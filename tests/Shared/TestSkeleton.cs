/*
 * Builds a bone hierarchy of plain scene objects, with no mesh, and returns its root. Each offset
 * is relative to the parent bone, so a bone must be made before its children.
 */
using System.Numerics;
using Lamplit.Engine;

namespace Lamplit.TestSupport;

/// <summary>A T-posed humanoid skeleton facing +Z, built in code: hips at 1 m, arms out along X, legs down.</summary>
internal static class TestSkeleton
{
    public static SceneObject Humanoid(Scene scene, string name, Transform? parent = null)
    {
        var root = scene.CreateObject(name, parent);
        Transform Bone(string n, Transform p, Vector3 local)
        {
            var t = scene.CreateObject(n, p).Transform;
            t.LocalPosition = local;
            return t;
        }
        var hips = Bone("Hips", root.Transform, new(0, 1, 0));
        var spine = Bone("Spine", hips, new(0, 0.1f, 0));
        var chest = Bone("Chest", spine, new(0, 0.2f, 0));
        var neck = Bone("Neck", chest, new(0, 0.2f, 0));
        Bone("Head", neck, new(0, 0.1f, 0));
        // The sign mirrors X, so left is -X. The hands end at x = ±0.8, y = 1.45 (1 + 0.1 + 0.2 +
        // 0.15), and the feet at y = 0.05 (1 - 0.05 - 0.45 - 0.45).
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
