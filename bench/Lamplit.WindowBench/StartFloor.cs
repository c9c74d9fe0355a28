using System.Diagnostics;
using Raylib_cs;

/// <summary>
/// The floor under the game's start: a bare program that opens the game's window (1280x720, the same flags) and
/// shows one cleared frame, timed from the process start as the game's --timings are. Published as the game is,
/// it tells what of the start the machine and its GL driver take before the game does anything.
/// </summary>
internal static class StartFloor
{
    public static int Run()
    {
        var start = Process.GetCurrentProcess().StartTime;
        double Now() => (DateTime.Now - start).TotalMilliseconds;
        Console.WriteLine($"floor: the program reached at {Now():0} ms");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "floor");
        Console.WriteLine($"floor: the window open at {Now():0} ms");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(8, 13, 26, 255));
        Raylib.EndDrawing();
        Console.WriteLine($"floor: the first frame drawn at {Now():0} ms");
        Raylib.CloseWindow();
        return 0;
    }
}
