using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// Keys for one transform value of one object under the animated object. <see cref="path"/> is the slash-separated
/// path of names from the animated object ("" for the object itself), as used by <see cref="Transform.Find"/>.
/// </summary>
[AuthoredRecord]
public sealed class TransformCurve
{
    /// <summary>Path from the animated object to the driven transform ("Hips/Spine"); "" drives the object itself.</summary>
    public string path = "";

    /// <summary>Which value the keys drive.</summary>
    public CurveProperty property = CurveProperty.Rotation;

    /// <summary>Smooth (Catmull-Rom) interpolation between keys when true, straight lines when false.</summary>
    public bool smooth = true;

    /// <summary>The keys, in increasing time.</summary>
    public List<Keyframe> keys = new();

    /// <summary>The time of the last key (0 when there are none).</summary>
    public float EndTime => keys.Count == 0 ? 0 : keys[^1].time;

    /// <summary>
    /// The value at <paramref name="t"/> seconds. Before the first key the first value holds, after the last the last.
    /// Keys must be in increasing time; equal times make a step.
    /// </summary>
    public Vector3 Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return property == CurveProperty.Scale ? Vector3.One : Vector3.Zero;
        if (n == 1 || t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        int hi = 1;
        while (hi < n - 1 && keys[hi].time < t) hi++;
        var k1 = keys[hi - 1];
        var k2 = keys[hi];
        float span = k2.time - k1.time;
        if (span <= 0) return k2.value;
        float u = (t - k1.time) / span;
        if (!smooth) return Vector3.Lerp(k1.value, k2.value, u);
        // Tangents from the neighbouring keys, scaled to this segment's length (uneven key spacing stays smooth).
        var m1 = Tangent(hi - 1) * span;
        var m2 = Tangent(hi) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * k1.value + (u3 - 2 * u2 + u) * m1 + (-2 * u3 + 3 * u2) * k2.value + (u3 - u2) * m2;
    }

    private Vector3 Tangent(int i)
    {
        int n = keys.Count;
        if (i == 0 || i == n - 1) return Vector3.Zero; // eases in and out at the ends
        float dt = keys[i + 1].time - keys[i - 1].time;
        return dt <= 0 ? Vector3.Zero : (keys[i + 1].value - keys[i - 1].value) / dt;
    }
}
