using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// Keys for one transform value of one object under the animated object. <see cref="path"/> is the slash-separated
/// path of names from the animated object ("" for the object itself), as used by <see cref="Transform.Find"/>.
/// </summary>
/// <remarks>
/// Rotations are played as rotations: between two keys the bone turns along the shorter arc (spherical
/// interpolation), never angle by angle, so a turn about a slanted axis stays one smooth turn. Authored keys are
/// Euler angles; two neighbouring keys whose angles differ by more than half a turn on one axis are taken as
/// written (a spin from 0 to 360 turns once round). Imported curves carry quaternion keys directly
/// (<see cref="FromRotations"/>) and may step, run in straight lines or follow cubic-spline tangents.
/// </remarks>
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

    // Imported curves keep their keys in arrays: times, and either vectors or rotations, with cubic-spline tangents.
    private float[]? times;
    private Vector3[]? vectors;
    private Quaternion[]? rotations;
    private Vector4[]? inTangents, outTangents;
    private Interpolation mode = Interpolation.Linear;

    // Authored rotation keys, turned into quaternions once for as many keys as there are.
    private Quaternion[]? authoredRotations;
    private List<Keyframe>? authoredFrom;
    private int authoredCount = -1;

    /// <summary>How imported keys are joined.</summary>
    public enum Interpolation
    {
        /// <summary>Straight lines (spherical for rotations).</summary>
        Linear,
        /// <summary>Each key holds until the next.</summary>
        Step,
        /// <summary>Hermite curves through the keys with the given in and out tangents.</summary>
        CubicSpline,
    }

    /// <summary>A curve of imported position or scale keys.</summary>
    public static TransformCurve FromVectors(string path, CurveProperty property, float[] times, Vector3[] values, Interpolation interpolation, Vector3[]? inTangents = null, Vector3[]? outTangents = null)
    {
        if (property == CurveProperty.Rotation) throw new ArgumentException("rotation keys are quaternions; use FromRotations", nameof(property));
        Check(times, values.Length, interpolation, inTangents?.Length, outTangents?.Length);
        return new TransformCurve
        {
            path = path, property = property, smooth = false, times = times, vectors = values, mode = interpolation,
            inTangents = inTangents?.Select(static v => new Vector4(v, 0)).ToArray(),
            outTangents = outTangents?.Select(static v => new Vector4(v, 0)).ToArray(),
        };
    }

    /// <summary>A curve of imported rotation keys (unit quaternions).</summary>
    public static TransformCurve FromRotations(string path, float[] times, Quaternion[] values, Interpolation interpolation, Vector4[]? inTangents = null, Vector4[]? outTangents = null)
    {
        Check(times, values.Length, interpolation, inTangents?.Length, outTangents?.Length);
        return new TransformCurve { path = path, property = CurveProperty.Rotation, smooth = false, times = times, rotations = values, mode = interpolation, inTangents = inTangents, outTangents = outTangents };
    }

    private static void Check(float[] times, int values, Interpolation mode, int? inCount, int? outCount)
    {
        if (times.Length != values) throw new ArgumentException($"{times.Length} key times but {values} values");
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] >= times[i - 1])) throw new ArgumentException($"key times must not decrease (key {i}: {times[i]} after {times[i - 1]})");
        if (mode == Interpolation.CubicSpline && (inCount != values || outCount != values))
            throw new ArgumentException("a cubic-spline curve needs an in and an out tangent for every key");
    }

    /// <summary>Whether the keys are imported ones (read with <see cref="KeyTimes"/>).</summary>
    public bool IsImported => times is not null;

    /// <summary>The key times, imported or authored.</summary>
    public IReadOnlyList<float> KeyTimes => times ?? (IReadOnlyList<float>)keys.Select(static k => k.time).ToArray();

    /// <summary>How the keys are joined.</summary>
    public Interpolation Mode => times is not null ? mode : Interpolation.Linear;

    /// <summary>The time of the last key (0 when there are none).</summary>
    public float EndTime => times is not null ? (times.Length == 0 ? 0 : times[^1]) : keys.Count == 0 ? 0 : keys[^1].time;

    /// <summary>
    /// The value at <paramref name="t"/> seconds (for a rotation curve of authored keys: the Euler angles as
    /// written, joined angle by angle). Before the first key the first value holds, after the last the last.
    /// </summary>
    public Vector3 Evaluate(float t)
    {
        if (times is not null)
        {
            if (vectors is null) return MathUtil.ToEuler(EvaluateRotation(t));
            return EvaluateImported(t);
        }
        int n = keys.Count;
        if (n == 0) return property == CurveProperty.Scale ? Vector3.One : Vector3.Zero;
        if (n == 1 || t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        int hi = AuthoredSegment(t);
        var k1 = keys[hi - 1];
        var k2 = keys[hi];
        float span = k2.time - k1.time;
        if (span <= 0) return k2.value;
        float u = (t - k1.time) / span;
        if (!smooth) return Vector3.Lerp(k1.value, k2.value, u);
        // Tangents from the neighbouring keys, scaled to this segment's length (uneven key spacing stays smooth).
        var m1 = Tangent(hi - 1) * span;
        var m2 = Tangent(hi) * span;
        Hermite(u, out float h00, out float h10, out float h01, out float h11);
        return h00 * k1.value + h10 * m1 + h01 * k2.value + h11 * m2;
    }

    /// <summary>The rotation at <paramref name="t"/> seconds, for a <see cref="CurveProperty.Rotation"/> curve.</summary>
    public Quaternion EvaluateRotation(float t)
    {
        if (times is not null)
        {
            if (rotations is null) return MathUtil.FromEuler(EvaluateImported(t));
            return EvaluateImportedRotation(t);
        }
        int n = keys.Count;
        if (n == 0) return Quaternion.Identity;
        var q = AuthoredRotations();
        if (n == 1 || t <= keys[0].time) return q[0];
        if (t >= keys[n - 1].time) return q[n - 1];
        int hi = AuthoredSegment(t);
        var k1 = keys[hi - 1];
        var k2 = keys[hi];
        float span = k2.time - k1.time;
        if (span <= 0) return q[hi];
        if (Winds(k1.value, k2.value)) return MathUtil.FromEuler(Evaluate(t));
        float u = (t - k1.time) / span;
        var a = q[hi - 1];
        var b = Near(a, q[hi]);
        if (!smooth) return Quaternion.Slerp(a, b, u);
        var m1 = RotationTangent(q, hi - 1) * span;
        var m2 = RotationTangent(q, hi) * span;
        Hermite(u, out float h00, out float h10, out float h01, out float h11);
        var v = h00 * ToVector(a) + h10 * m1 + h01 * ToVector(b) + h11 * m2;
        return Normalized(v, b);
    }

    private int AuthoredSegment(float t)
    {
        // Binary search for the first key after t (keys are sorted).
        int lo = 1, hi = keys.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time < t) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static bool Winds(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(b - a);
        return d.X > 180f || d.Y > 180f || d.Z > 180f;
    }

    private Quaternion[] AuthoredRotations()
    {
        if (authoredRotations is not null && ReferenceEquals(authoredFrom, keys) && authoredCount == keys.Count) return authoredRotations;
        var q = new Quaternion[keys.Count];
        for (int i = 0; i < q.Length; i++) q[i] = MathUtil.FromEuler(keys[i].value);
        // Each key on the same side as the one before, so that neighbours blend the short way.
        for (int i = 1; i < q.Length; i++) q[i] = Near(q[i - 1], q[i]);
        authoredRotations = q;
        authoredFrom = keys;
        authoredCount = keys.Count;
        return q;
    }

    private Vector4 RotationTangent(Quaternion[] q, int i)
    {
        int n = q.Length;
        if (i == 0 || i == n - 1) return Vector4.Zero;
        float dt = keys[i + 1].time - keys[i - 1].time;
        return dt <= 0 ? Vector4.Zero : (ToVector(q[i + 1]) - ToVector(q[i - 1])) / dt;
    }

    private Vector3 Tangent(int i)
    {
        int n = keys.Count;
        if (i == 0 || i == n - 1) return Vector3.Zero; // eases in and out at the ends
        float dt = keys[i + 1].time - keys[i - 1].time;
        return dt <= 0 ? Vector3.Zero : (keys[i + 1].value - keys[i - 1].value) / dt;
    }

    private int ImportedSegment(float t, out float u, out float span)
    {
        var ts = times!;
        int lo = 1, hi = ts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (ts[mid] < t) lo = mid + 1; else hi = mid;
        }
        span = ts[lo] - ts[lo - 1];
        u = span <= 0 ? 1 : (t - ts[lo - 1]) / span;
        return lo;
    }

    private Vector3 EvaluateImported(float t)
    {
        var ts = times!;
        var vs = vectors!;
        int n = ts.Length;
        if (n == 0) return property == CurveProperty.Scale ? Vector3.One : Vector3.Zero;
        if (n == 1 || t <= ts[0]) return vs[0];
        if (t >= ts[n - 1]) return vs[n - 1];
        int hi = ImportedSegment(t, out float u, out float span);
        switch (mode)
        {
            case Interpolation.Step: return u >= 1 ? vs[hi] : vs[hi - 1];
            case Interpolation.CubicSpline:
                Hermite(u, out float h00, out float h10, out float h01, out float h11);
                var m1 = outTangents![hi - 1] * span;
                var m2 = inTangents![hi] * span;
                return h00 * vs[hi - 1] + h10 * new Vector3(m1.X, m1.Y, m1.Z) + h01 * vs[hi] + h11 * new Vector3(m2.X, m2.Y, m2.Z);
            default: return Vector3.Lerp(vs[hi - 1], vs[hi], u);
        }
    }

    private Quaternion EvaluateImportedRotation(float t)
    {
        var ts = times!;
        var qs = rotations!;
        int n = ts.Length;
        if (n == 0) return Quaternion.Identity;
        if (n == 1 || t <= ts[0]) return qs[0];
        if (t >= ts[n - 1]) return qs[n - 1];
        int hi = ImportedSegment(t, out float u, out float span);
        switch (mode)
        {
            case Interpolation.Step: return u >= 1 ? qs[hi] : qs[hi - 1];
            case Interpolation.CubicSpline:
                Hermite(u, out float h00, out float h10, out float h01, out float h11);
                var v = h00 * ToVector(qs[hi - 1]) + h10 * outTangents![hi - 1] * span + h01 * ToVector(qs[hi]) + h11 * inTangents![hi] * span;
                return Normalized(v, qs[hi]);
            default: return Quaternion.Slerp(qs[hi - 1], qs[hi], u);
        }
    }

    private static void Hermite(float u, out float h00, out float h10, out float h01, out float h11)
    {
        float u2 = u * u, u3 = u2 * u;
        h00 = 2 * u3 - 3 * u2 + 1;
        h10 = u3 - 2 * u2 + u;
        h01 = -2 * u3 + 3 * u2;
        h11 = u3 - u2;
    }

    private static Quaternion Near(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) < 0 ? Quaternion.Negate(b) : b;

    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion Normalized(Vector4 v, Quaternion fallback)
    {
        float len = v.Length();
        return len < 1e-8f ? fallback : new Quaternion(v.X / len, v.Y / len, v.Z / len, v.W / len);
    }
}
