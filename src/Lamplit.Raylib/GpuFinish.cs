using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lamplit.Raylib;

/// <summary>
/// Sends raylib's batch to the driver and waits until the GPU queue has finished (glFinish), so that a timer around
/// GPU work counts the driver's own work too, a software rasteriser's included. Where libGL or its glFinish cannot
/// be found, only the batch is sent, and <see cref="Works"/> turns false.
/// </summary>
internal static partial class GpuFinish
{
    /// <summary>False once glFinish was found missing: the GPU's time is then not counted.</summary>
    public static bool Works { get; private set; } = OperatingSystem.IsLinux();

    public static void Wait()
    {
        Rlgl.DrawRenderBatchActive();
        if (!Works) return;
        try { GlFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Works = false; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
