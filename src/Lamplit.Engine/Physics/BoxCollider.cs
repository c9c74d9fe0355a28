using System.Numerics;

namespace Lamplit.Engine;

/// <summary>A box collider: <see cref="Collider.center"/> and <see cref="size"/> in the object's local space (the unit box by default).</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>The edge lengths of the box.</summary>
    public Vector3 size = Vector3.One;

    private protected override bool IntersectLocal(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var half = Vector3.Abs(size) * 0.5f;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], h = half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false; // parallel to this slab and outside it
                continue;
            }
            float t1 = (-h - oi) / di, t2 = (h - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tNear) { tNear = t1; axis = i; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        if (axis < 0 || tNear < 0 || tFar < 0) return false; // starts inside, or the box is behind
        t = tNear;
        var n = Vector3.Zero;
        n[axis] = d[axis] > 0 ? -1 : 1;
        normal = n;
        return true;
    }
}
