using System.Diagnostics;
using Lamplit.Engine;

namespace Lamplit.Raylib;

/// <summary>
/// With the environment variable LAMPLIT_POST_TIMING set, measures each frame from the finished 3D scene to the
/// scene image drawn onto the window: the post passes and the draw onto the window that every frame makes anyway.
/// Both ends wait for the GPU queue to finish (glFinish), so the driver's own work is counted, software GL included.
/// The mean and the maximum are written to the log when the window closes ("post passes and window draw: ...").
/// </summary>
internal sealed class PostTiming
{
    private readonly bool on = Environment.GetEnvironmentVariable("LAMPLIT_POST_TIMING") is { Length: > 0 };
    private long frames, ticks, max;

    public long Begin()
    {
        if (!on) return 0;
        GpuFinish.Wait();
        return Stopwatch.GetTimestamp();
    }

    public void End(long start)
    {
        if (!on) return;
        GpuFinish.Wait();
        long t = Stopwatch.GetTimestamp() - start;
        frames++;
        ticks += t;
        max = Math.Max(max, t);
    }

    public void Report(Logger log)
    {
        if (!on || frames == 0) return;
        double ms(long v) => v * 1000.0 / Stopwatch.Frequency;
        log.Info(FormattableString.Invariant($"post passes and window draw: {frames} frames, mean {ms(ticks) / frames:0.000} ms, max {ms(max):0.000} ms"));
    }
}
