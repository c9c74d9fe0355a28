using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// A flat collider in the object's local XZ plane through <see cref="Collider.center"/>, facing +Y: a rectangle of
/// <see cref="size"/> (the unit plane by default) or, when <see cref="infinite"/>, the whole plane. It is hit from
/// either side; the reported normal faces the ray.
/// </summary>
public sealed class PlaneCollider : Collider
{
    /// <summary>The extent along local X and Z.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Whether the plane has no edges.</summary>
    public bool infinite;

    private protected override bool IntersectLocal(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        if (MathF.Abs(d.Y) < 1e-12f) return false;
        t = -o.Y / d.Y;
        if (t < 0) return false;
        if (!infinite)
        {
            var p = o + d * t;
            if (MathF.Abs(p.X) > MathF.Abs(size.X) * 0.5f || MathF.Abs(p.Z) > MathF.Abs(size.Y) * 0.5f) return false;
        }
        normal = new Vector3(0, d.Y > 0 ? -1 : 1, 0);
        return true;
    }
}
