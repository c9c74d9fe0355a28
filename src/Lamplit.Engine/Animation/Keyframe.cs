using System.Numerics;

namespace Lamplit.Engine;

/// <summary>One key of a transform curve: a value at a time in seconds from the start of the clip.</summary>
[AuthoredRecord]
public sealed class Keyframe
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float time;

    /// <summary>The value: a local position, local Euler angles in degrees, or a local scale.</summary>
    public Vector3 value;

    public Keyframe() { }

    public Keyframe(float time, Vector3 value) { this.time = time; this.value = value; }
}
