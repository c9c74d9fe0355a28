using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// A capsule collider along the local Y axis: a cylinder of <see cref="radius"/> capped by half-spheres,
/// <see cref="height"/> long from tip to tip (the unit capsule, 1 tall and 0.5 wide, by default).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>The radius of the cylinder and of its caps.</summary>
    public float radius = 0.25f;

    /// <summary>The length from tip to tip (never less than the diameter).</summary>
    public float height = 1f;

    private protected override bool IntersectLocal(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        float r = MathF.Abs(radius);
        float half = MathF.Max(0, MathF.Abs(height) * 0.5f - r); // half-length of the straight part
        // Starting inside: no hit.
        var nearestOnAxis = new Vector3(0, Math.Clamp(o.Y, -half, half), 0);
        if (Vector3.DistanceSquared(o, nearestOnAxis) <= r * r) return false;

        float best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        // The side of the cylinder (infinite along Y, clipped to the straight part).
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-20f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0)
            {
                float ts = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + d.Y * ts;
                if (ts >= 0 && y >= -half && y <= half) { best = ts; var p = o + d * ts; bestNormal = new Vector3(p.X, 0, p.Z); }
            }
        }
        // The two caps.
        foreach (float cy in (ReadOnlySpan<float>)[half, -half])
        {
            var oc = o - new Vector3(0, cy, 0);
            if (SphereHit(oc, d, r, out float tc) && tc < best)
            {
                var p = oc + d * tc;
                // Only the outer half of each cap belongs to the capsule surface.
                if ((cy >= 0 && p.Y >= -1e-6f) || (cy < 0 && p.Y <= 1e-6f)) { best = tc; bestNormal = p; }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best; normal = bestNormal;
        return true;
    }
}
