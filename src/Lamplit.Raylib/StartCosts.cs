using System.Diagnostics;

namespace Lamplit.Raylib;

/// <summary>What start-up work is measured: where the window's opening and its first drawn frame spend their time.</summary>
internal enum StartCost
{
    Window,
    RendererSetup,
    DrawWarmUp,
    WaitForRuntime,
    LoadingFrame,
    TextureQueue,
    AudioDevice,
    LayerSetup,
    ShaderCompile,
    RenderTargets,
    TextureDecode,
    TextureWait,
    TextureUpload,
    MeshUpload,
    SkinSetup,
    GlyphPages,
    GlyphRasterise,
    FirstStep,
    TextureCameras,
    SceneDraw,
    PostPasses,
    Overlay,
    Present,
}

/// <summary>
/// Start-up costs, measured only while switched on (the window's --timings). Each measured piece of work is timed
/// by itself: the time of pieces inside it (a texture decoded while the scene draws) is counted for them, not for
/// it. Under a GPU driver that works behind the program's back, the driver is made to finish its queued work at
/// each boundary, so that the work is counted where it was asked for. Frame-thread only.
/// </summary>
internal static class StartCosts
{
    private static readonly int Count = Enum.GetValues<StartCost>().Length;
    private static readonly long[] ticks = new long[Count];
    private static readonly int[] counts = new int[Count];
    private static readonly Stack<(StartCost Cost, long Start, long Inner)> open = new();

    /// <summary>Whether costs are being measured.</summary>
    public static bool On { get; private set; }

    /// <summary>Starts measuring, from zero.</summary>
    public static void Start()
    {
        Array.Clear(ticks);
        Array.Clear(counts);
        open.Clear();
        On = true;
    }

    /// <summary>Stops measuring; what was measured stays readable.</summary>
    public static void Stop()
    {
        On = false;
        open.Clear();
    }

    /// <summary>Opens a measured piece of work; null when not measuring. Close it with <see cref="End"/>.</summary>
    public static Scope Begin(StartCost cost, bool gpu = true)
    {
        if (!On) return default;
        if (gpu) GpuFinish.Wait();
        open.Push((cost, Stopwatch.GetTimestamp(), 0));
        return new Scope(open.Count, gpu);
    }

    private static void End(Scope s)
    {
        if (!On || open.Count != s.Depth) return;
        if (s.Gpu) GpuFinish.Wait();
        var (cost, start, inner) = open.Pop();
        long took = Stopwatch.GetTimestamp() - start;
        ticks[(int)cost] += took - inner;
        counts[(int)cost]++;
        if (open.TryPop(out var outer)) open.Push(outer with { Inner = outer.Inner + took });
    }

    /// <summary>Milliseconds measured for <paramref name="cost"/>.</summary>
    public static double Milliseconds(StartCost cost) => ticks[(int)cost] * 1000.0 / Stopwatch.Frequency;

    /// <summary>How many times <paramref name="cost"/> was measured.</summary>
    public static int Times(StartCost cost) => counts[(int)cost];

    /// <summary>A measured piece of work; disposing it closes it.</summary>
    public readonly struct Scope : IDisposable
    {
        internal Scope(int depth, bool gpu) { Depth = depth; Gpu = gpu; }
        internal int Depth { get; }
        internal bool Gpu { get; }
        public void Dispose() { if (Depth > 0) End(this); }
    }
}
