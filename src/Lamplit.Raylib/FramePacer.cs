using System.Diagnostics;

namespace Lamplit.Raylib;

/// <summary>
/// Holds the window's frames to a fixed rate: frames start on a grid of equal steps. A frame that ends late, but
/// within a step of its mark, lets the next one start at once, so the frames after it are back on the grid; one later
/// than that starts the grid again from its end. The wait sleeps until shortly before the mark and spins the rest:
/// a sleep may wake a millisecond or more late on a busy machine, and a wait that only sleeps (raylib's frame cap,
/// which also measures each wait from the end of the last one) adds every late wake to a frame.
/// </summary>
internal sealed class FramePacer
{
    private static readonly long Margin = Stopwatch.Frequency * 3 / 2000; // 1.5 ms of spinning at most
    private readonly long step;
    private long next;
    private bool started;

    /// <param name="fps">Frames a second; 0 or less: no pacing.</param>
    /// <param name="ticksPerSecond">The clock's ticks a second (the stopwatch's, but for tests).</param>
    public FramePacer(int fps, long ticksPerSecond)
    {
        step = fps > 0 ? ticksPerSecond / fps : 0;
    }

    public FramePacer(int fps) : this(fps, Stopwatch.Frequency) { }

    /// <summary>
    /// When the frame after the one that ended at <paramref name="now"/> is to start (never before
    /// <paramref name="now"/>); the grid moves on by a step.
    /// </summary>
    public long NextStart(long now)
    {
        if (step == 0) return now;
        // The first frame, or one later than a whole step: the grid starts again here.
        if (!started || now > next + step) next = now;
        started = true;
        long start = Math.Max(now, next);
        next += step;
        return start;
    }

    /// <summary>Waits until the next frame is to start (at once without pacing).</summary>
    public void Wait()
    {
        if (step == 0) return;
        long start = NextStart(Stopwatch.GetTimestamp());
        long left = start - Stopwatch.GetTimestamp();
        if (left > Margin) Thread.Sleep(TimeSpan.FromSeconds((double)(left - Margin) / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < start) Thread.SpinWait(32);
    }
}
