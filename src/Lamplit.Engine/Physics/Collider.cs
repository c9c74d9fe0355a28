using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// A shape that ray casts can hit, placed in the local space of its object (so it follows the object's position,
/// rotation and scale, non-uniform scale included). Only enabled colliders on objects active in a loaded scene are hit.
/// A ray that starts inside a solid shape (box, sphere, capsule) does not hit that shape.
/// </summary>
public abstract class Collider : Component
{
    [Authored] private bool enabled = true;

    /// <summary>The colliders on objects active in the loaded scenes of <paramref name="runtime"/>, in the order they became active (scene order for a scene as loaded), enabled or not.</summary>
    public static LiveSet<Collider> AllActive(Runtime runtime) => LiveSet<Collider>.For(runtime);

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (IsDestroyed) return;
        if (active) LiveSet<Collider>.Join(this);
        else LiveSet<Collider>.Leave(this);
    }

    internal override void OnComponentDestroyed() => LiveSet<Collider>.Leave(this);

    /// <summary>Whether ray casts can hit this collider.</summary>
    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>A trigger volume: ray casts hit it unless they leave triggers out.</summary>
    public bool isTrigger;

    /// <summary>The centre of the shape in the object's local space.</summary>
    public Vector3 center;

    /// <summary>
    /// The nearest hit of the ray with this shape within <paramref name="maxDistance"/>, or null. Enabled and
    /// active state are not checked here (see <see cref="Physics"/>).
    /// </summary>
    public RaycastHit? Intersect(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var toWorld = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return null; // a zero scale leaves nothing to hit
        // The local direction is not normalised, so a local parameter t is also the world distance.
        var o = Vector3.Transform(ray.Origin, toLocal) - center;
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!IntersectLocal(o, d, maxDistance, out float t, out var localNormal)) return null;
        if (t < 0 || t > maxDistance || float.IsNaN(t)) return null;
        // Normals go to world space by the inverse transpose.
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : -ray.Direction;
        return new RaycastHit(ray.GetPoint(t), n, t, this);
    }

    /// <summary>
    /// Intersects a ray given in the shape's local space (origin relative to <see cref="center"/>, direction not
    /// normalised) and returns the ray parameter and the local normal of the nearest hit at or beyond 0.
    /// </summary>
    private protected abstract bool IntersectLocal(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal);

    /// <summary>Solves |o + t d|² = r² for the smallest t ≥ 0 when the origin is outside; false when it misses or starts inside.</summary>
    private protected static bool SphereHit(Vector3 o, Vector3 d, float r, out float t)
    {
        t = 0;
        float a = Vector3.Dot(d, d);
        float c = Vector3.Dot(o, o) - r * r;
        if (a < 1e-20f || c <= 0) return false;
        float b = Vector3.Dot(o, d);
        float disc = b * b - a * c;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0;
    }
}
