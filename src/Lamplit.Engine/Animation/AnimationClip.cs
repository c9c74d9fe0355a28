namespace Lamplit.Engine;

/// <summary>
/// Keyframed transform curves with animation events, authored in content. An animator plays it in a state; the
/// clip's <see cref="EngineObject.Name"/> is the name an override controller replaces it by.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    /// <summary>Whether playing past the end starts over (else the last pose holds).</summary>
    public bool loop = true;

    /// <summary>The clip's length in seconds; 0 takes the time of the last key of any curve.</summary>
    public float length;

    /// <summary>The curves.</summary>
    public List<TransformCurve> curves = new();

    /// <summary>The events, in any order.</summary>
    public List<AnimationEvent> events = new();

    /// <summary>The length in seconds used for playing and for normalized time.</summary>
    public float Length
    {
        get
        {
            if (length > 0) return length;
            float end = 0;
            foreach (var c in curves) end = MathF.Max(end, c.EndTime);
            foreach (var e in events) end = MathF.Max(end, e.time);
            return end;
        }
    }

    /// <summary>The clip time sampled when the state has played <paramref name="seconds"/> seconds.</summary>
    public float SampleTime(float seconds)
    {
        float len = Length;
        if (len <= 0) return 0;
        if (!loop) return Math.Clamp(seconds, 0, len);
        float t = seconds % len;
        return t < 0 ? t + len : t;
    }

    /// <inheritdoc/>
    protected internal override void OnAfterLoad()
    {
        // A stable order keeps two keys at one time (a step) in their authored order.
        foreach (var c in curves) c.keys = c.keys.OrderBy(static k => k.time).ToList();
    }
}
