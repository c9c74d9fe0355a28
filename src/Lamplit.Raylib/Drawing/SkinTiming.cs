using System.Diagnostics;
using Lamplit.Engine;

namespace Lamplit.Raylib;

/// <summary>
/// With the environment variable LAMPLIT_SKIN_TIMING set, measures each frame how long the opaque skinned meshes
/// take: skinning on the CPU, uploading and drawing, with the GPU made to finish before and after (glFinish), so
/// that a software rasteriser's work is counted too. The first views (uploads of textures and meshes, code being
/// compiled) are not counted. The mean and the worst view are logged when the window closes.
/// </summary>
internal sealed class SkinTiming
{
    private long start, total, worst, cpu, cpuStart, idle, rigid, rigidStart;
    private int frames, seen;
    private const int Skipped = 10;

    public static SkinTiming? FromEnvironment() =>
        Environment.GetEnvironmentVariable("LAMPLIT_SKIN_TIMING") is { Length: > 0 } ? new SkinTiming() : null;

    /// <summary>Brackets the CPU part (skinning and filling the vertex arrays) of one mesh.</summary>
    public void CpuBegin() => cpuStart = Stopwatch.GetTimestamp();

    public void CpuEnd() => cpu += Stopwatch.GetTimestamp() - cpuStart;

    /// <summary>Brackets the opaque rigid meshes of the same view, for comparison.</summary>
    public void RigidBegin()
    {
        GpuFinish.Wait();
        rigidStart = Stopwatch.GetTimestamp();
    }

    public void RigidEnd()
    {
        GpuFinish.Wait();
        rigid += Stopwatch.GetTimestamp() - rigidStart;
    }

    public void Begin()
    {
        GpuFinish.Wait();
        // What making the GPU finish costs when it has nothing to do, to take away from the measured time.
        long t = Stopwatch.GetTimestamp();
        GpuFinish.Wait();
        idle += Stopwatch.GetTimestamp() - t;
        start = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        GpuFinish.Wait();
        long t = Stopwatch.GetTimestamp() - start;
        if (++seen <= Skipped) { cpu = idle = rigid = 0; return; }
        total += t;
        worst = Math.Max(worst, t);
        frames++;
    }

    public void Report(Logger log)
    {
        if (frames == 0) return;
        double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        log.Info($"skinned meshes: {frames} views, mean {ms(total) / frames:0.000} ms of which skinning on the CPU {ms(cpu) / frames:0.000} ms, worst {ms(worst):0.000} ms, an idle finish {ms(idle) / frames:0.000} ms; the opaque rigid meshes of the same views {ms(rigid) / frames:0.000} ms (skin, upload, draw{(GpuFinish.Works ? ", GPU finished" : "; glFinish unavailable, GPU time not counted")})");
    }
}
