namespace Lamplit.Engine;

/// <summary>
/// Yield this from a frame task to wait a number of seconds of game time. The wait is read when it is yielded, so
/// one object may be yielded again and again, with <see cref="Seconds"/> changed in between.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>The wait in seconds of game time.</summary>
    public float Seconds { get; set; }
}
