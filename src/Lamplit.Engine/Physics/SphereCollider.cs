using System.Numerics;

namespace Lamplit.Engine;

/// <summary>A sphere collider: <see cref="Collider.center"/> and <see cref="radius"/> in the object's local space (the unit sphere's radius, 0.5, by default).</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>The radius in local units.</summary>
    public float radius = 0.5f;

    private protected override bool IntersectLocal(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        normal = default;
        if (!SphereHit(o, d, MathF.Abs(radius), out t)) return false;
        normal = o + d * t;
        return true;
    }
}
