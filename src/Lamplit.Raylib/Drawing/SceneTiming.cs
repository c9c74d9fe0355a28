using System.Diagnostics;
using Lamplit.Engine;

namespace Lamplit.Raylib;

/// <summary>
/// With the environment variable LAMPLIT_SCENE_TIMING set, measures each frame the parts of the 3D scene: the
/// cameras that draw into textures, the shadow map and the main camera's view. Both ends of each part wait for the
/// GPU queue to finish (glFinish), so a software rasteriser's work is counted. The first frames (uploads, code
/// being compiled) are not counted. The mean and the maximum of each part, and how many meshes the views and the
/// shadow map drew and left out, are written to the log when the window closes.
/// </summary>
internal sealed class SceneTiming
{
    public enum Part { TextureCameras, ShadowMap, View }

    private static readonly string[] Names = ["texture cameras", "shadow map", "main view"];
    private const int Skipped = 10;

    private readonly long[] ticks = new long[3], max = new long[3], frame = new long[3];
    private long start;
    private int seen, frames;
    private long viewDrawn, viewCulled, viewTriangles, shadowDrawn, shadowCulled, shadowMapsDrawn;

    public static SceneTiming? FromEnvironment() =>
        Environment.GetEnvironmentVariable("LAMPLIT_SCENE_TIMING") is { Length: > 0 } ? new SceneTiming() : null;

    public void Begin()
    {
        GpuFinish.Wait();
        start = Stopwatch.GetTimestamp();
    }

    public void End(Part part)
    {
        GpuFinish.Wait();
        frame[(int)part] += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Counts the meshes one view drew (and their triangles) and the ones it left out as outside its frustum.</summary>
    public void CountView(int drawn, int culled, int triangles)
    {
        if (seen <= Skipped) return;
        viewDrawn += drawn; viewCulled += culled; viewTriangles += triangles;
    }

    /// <summary>Counts the casters a shadow map drew and left out; <paramref name="drawnAgain"/> is false when the last map was kept.</summary>
    public void CountShadow(int drawn, int culled, bool drawnAgain)
    {
        if (seen <= Skipped) return;
        shadowDrawn += drawn; shadowCulled += culled;
        if (drawnAgain) shadowMapsDrawn++;
    }

    /// <summary>Closes a frame's figures.</summary>
    public void EndFrame()
    {
        if (++seen > Skipped)
        {
            frames++;
            for (int i = 0; i < frame.Length; i++) { ticks[i] += frame[i]; max[i] = Math.Max(max[i], frame[i]); }
        }
        Array.Clear(frame);
    }

    public void Report(Logger log)
    {
        if (frames == 0) return;
        double ms(long v) => v * 1000.0 / Stopwatch.Frequency;
        var parts = new System.Text.StringBuilder();
        for (int i = 0; i < Names.Length; i++)
            parts.Append(FormattableString.Invariant($"{(i > 0 ? "; " : "")}{Names[i]} mean {ms(ticks[i]) / frames:0.000} ms, max {ms(max[i]):0.000} ms"));
        log.Info(FormattableString.Invariant(
            $"scene: {frames} frames; {parts}; meshes a frame: {(double)viewDrawn / frames:0.0} drawn ({(double)viewTriangles / frames:0} triangles), {(double)viewCulled / frames:0.0} outside the views; shadow casters a frame: {(double)shadowDrawn / frames:0.0} drawn, {(double)shadowCulled / frames:0.0} outside the map, the map drawn in {shadowMapsDrawn} frames{(GpuFinish.Works ? "" : " (glFinish unavailable, GPU time not counted)")}"));
    }
}
