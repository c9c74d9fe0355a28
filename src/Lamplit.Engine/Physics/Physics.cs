using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// Ray casts against the colliders of a runtime's loaded scenes. Only enabled colliders on objects active in the
/// hierarchy count, filtered by a layer mask (bit <c>1 &lt;&lt; layer</c> per layer). The overloads without a runtime
/// use <see cref="Runtime.Current"/>.
/// </summary>
public static class Physics
{
    /// <summary>The layer of objects that ray casts skip by default ("IgnoreRaycast").</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but "IgnoreRaycast": the mask ray casts use unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// The nearest hit along <paramref name="ray"/> within <paramref name="maxDistance"/> among colliders on layers
    /// in <paramref name="layerMask"/>. Ties go to the collider that became active first (scene order for a scene as
    /// loaded). Only the live colliders are tried (see <see cref="Collider.AllActive"/>), so inert objects cost
    /// nothing, and a ray cast allocates nothing.
    /// </summary>
    public static bool Raycast(Runtime runtime, Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        bool found = false;
        if (!(maxDistance >= 0)) return false;
        // Footsteps and the pointer cast one every step or frame.
        foreach (var c in Collider.AllActive(runtime))
        {
            if (c.IsDestroyed || !Counts(c, layerMask, hitTriggers)) continue;
            if (c.Intersect(ray, maxDistance) is { } h && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>The nearest hit with the default layers, on the current runtime.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(Runtime.Current, ray, maxDistance, layerMask, out hit);

    /// <summary>Whether anything is hit, on the current runtime.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(Runtime.Current, ray, maxDistance, layerMask, out _);

    /// <summary>Every hit along the ray within <paramref name="maxDistance"/>, nearest first (one per collider).</summary>
    public static List<RaycastHit> RaycastAll(Runtime runtime, Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        var hits = new List<RaycastHit>();
        if (!(maxDistance >= 0)) return hits;
        foreach (var c in runtime.FindObjectsOfType<Collider>())
            if (Counts(c, layerMask, hitTriggers) && c.Intersect(ray, maxDistance) is { } h) hits.Add(h);
        // A stable sort keeps scene order between equal distances.
        return hits.Select((h, i) => (h, i)).OrderBy(x => x.h.Distance).ThenBy(x => x.i).Select(x => x.h).ToList();
    }

    /// <summary>Every hit along the ray, nearest first, on the current runtime.</summary>
    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(Runtime.Current, ray, maxDistance, layerMask);

    private static bool Counts(Collider c, int layerMask, bool hitTriggers) =>
        c.Enabled && (hitTriggers || !c.isTrigger) && (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0;
}
