namespace Lamplit.Engine;

/// <summary>Game time of one runtime: advanced once a frame by the host.</summary>
public sealed class GameTime
{
    /// <summary>The fixed physics step, 0.02 s.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Duration of the last frame, in seconds of game time.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of game time since the runtime started, at the start of this frame.</summary>
    public double Time { get; internal set; }

    /// <summary>The number of the current frame; the first frame is 1, before it 0.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Wall-clock seconds since the runtime started (not scaled, not fixed).</summary>
    public double RealtimeSinceStartup => clock.Elapsed.TotalSeconds;

    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
}
