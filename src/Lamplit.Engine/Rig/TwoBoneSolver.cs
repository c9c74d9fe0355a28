using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// Bends a chain of three joints (upper, middle, end: shoulder, elbow, hand or hip, knee, foot) so that the end
/// reaches a target, keeping the bone lengths. The chain bends in the plane of its current bend, or toward
/// <c>hint</c> when it is straight.
/// </summary>
public static class TwoBoneSolver
{
    /// <summary>
    /// Moves <paramref name="end"/> toward <paramref name="target"/> by rotating <paramref name="upper"/> and
    /// <paramref name="middle"/>. <paramref name="weight"/> 0 leaves the chain as it is, 1 reaches the target (or
    /// points straight at it when it is out of reach). <paramref name="hint"/> is a world direction the middle
    /// joint bends toward when the chain is straight.
    /// </summary>
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, float weight, Vector3 hint)
    {
        // A goal or weight that is not a number would leave the whole chain without one: it is ignored.
        if (!float.IsFinite(weight) || !RigMath.IsFinite(target)) return;
        weight = MathUtil.Clamp01(weight);
        if (weight <= 0) return;
        var a = upper.Position;
        var b = middle.Position;
        var c = end.Position;
        var goal = Vector3.Lerp(c, target, weight);
        float lenAB = Vector3.Distance(a, b);
        float lenBC = Vector3.Distance(b, c);
        if (lenAB < 1e-6f || lenBC < 1e-6f) return;

        var toGoal = goal - a;
        float dist = toGoal.Length();
        if (dist < 1e-6f) return;
        var dir = toGoal / dist;
        // Keep a hair of bend so the plane stays defined when the goal is at full reach. The hair scales with the
        // limb and never exceeds half the shorter bone, so the reach range stays a range for the tiniest bones.
        float slack = MathF.Min(1e-4f * (lenAB + lenBC), 0.5f * MathF.Min(lenAB, lenBC));
        dist = Math.Clamp(dist, MathF.Abs(lenAB - lenBC) + slack, lenAB + lenBC - slack);

        var bend = b - a - Vector3.Dot(b - a, dir) * dir;
        if (bend.LengthSquared() < 1e-8f * lenAB * lenAB)
        {
            bend = hint - Vector3.Dot(hint, dir) * dir;
            if (bend.LengthSquared() < 1e-10f) bend = Perpendicular(dir);
        }
        bend = Vector3.Normalize(bend);

        float cosA = Math.Clamp((lenAB * lenAB + dist * dist - lenBC * lenBC) / (2 * lenAB * dist), -1f, 1f);
        float sinA = MathF.Sqrt(1 - cosA * cosA);
        var newB = a + lenAB * (dir * cosA + bend * sinA);

        RigMath.RotateWorld(upper, RigMath.FromTo(b - a, newB - a));
        var movedB = middle.Position;
        var movedC = end.Position;
        RigMath.RotateWorld(middle, RigMath.FromTo(movedC - movedB, a + dir * dist - movedB));
    }

    private static Vector3 Perpendicular(Vector3 d)
    {
        var p = Vector3.Cross(d, Vector3.UnitY);
        if (p.LengthSquared() < 1e-6f) p = Vector3.Cross(d, Vector3.UnitX);
        return Vector3.Normalize(p);
    }
}
