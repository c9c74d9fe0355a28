using System.Reflection;
using Lamplit.Engine;
using Lamplit.Raylib;

namespace Lamplit;

/// <summary>Runs the game once: finds the content, loads the scene, then steps it headless or in a window.</summary>
internal static class GameRun
{
    public static int Run(RunOptions o, TextWriter stdout, TextWriter stderr)
    {
        var timings = o.Timings ? new StartTimings(stdout) : null;
        timings?.Mark("the program reached");
        string contentDir = ResolveContent(o.ContentDir);
        InputScript? script = null;
        if (o.InputFile is { } inputFile)
        {
            try { script = InputScript.Load(inputFile); }
            catch (InputScriptException e) { throw new UserError($"bad input script: {e.Message}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new UserError($"cannot read the input script '{inputFile}': {e.Message}");
            }
        }
        string dataDir = Path.GetFullPath(o.DataDir ?? DataFolders.Default());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UserError($"cannot use the data folder '{dataDir}': {e.Message}");
        }
        // One game per data folder: a second one would write over the first one's saves.
        using var folderLock = TakeDataFolder(dataDir, stderr);

        using var logFile = OpenLog(o.LogFile);
        using var audioLog = AudioLogFile.Open(o.AudioLogFile, stderr);
        var session = GameSession.Open(new GameSessionOptions
        {
            ContentDir = contentDir,
            DataDir = dataDir,
            // Headless runs are repeatable: the same seed every time.
            Seed = o.Headless ? 0 : null,
            Version = VersionText(),
            ContentTypes = o.ContentTypes,
            Configure = runtime =>
            {
                // A sink that fails is reported once here and dropped; play goes on.
                runtime.Log.FailureOutput = stderr;
                // Information lines go only to a log file: without one they cost nothing (lookups log on every call).
                if (logFile is not null) runtime.Log.AddSink(entry => logFile.WriteLine(OneLine(entry)), $"the log file '{logFile.Path}'");
                runtime.Log.AddSink(entry =>
                {
                    if (entry.Level != LogLevel.Info) stderr.WriteLine(OneLine(entry));
                }, "standard error");
                audioLog?.Attach(runtime);
            },
        });
        var runtime = session.Runtime;
        timings?.Mark("the game session open");
        double loadBegan = timings?.Now ?? 0;
        void LoadScene()
        {
            bool held = HoldOffCollections();
            try { session.LoadScene(o.Scene); }
            catch (ContentException e)
            {
                var more = e.Problems.Count > 1 ? $" (and {e.Problems.Count - 1} more problem{(e.Problems.Count > 2 ? "s" : "")})" : "";
                throw new UserError($"cannot load scene '{o.Scene}': {e.Problems[0]}{more}");
            }
            finally { if (held) ResumeCollections(); }
            timings?.Mark($"scene '{o.Scene}' loaded", loadBegan);
        }

        if (o.Headless)
        {
            LoadScene();
            var host = new HeadlessHost(runtime, 1f / 60f, script);
            int frames = (int)Math.Min(int.MaxValue, o.Frames ?? RunOptions.DefaultHeadlessFrames);
            if (timings is not null && frames > 0 && !runtime.QuitRequested)
            {
                host.Step();
                timings.Mark("the first frame run");
                frames--;
            }
            if (CountAllocations) RunCounted(host, frames, stdout);
            else host.RunToEnd(frames);
            if (o.ScreenshotFile is not null) stdout.WriteLine("lamplit: --screenshot: a headless run draws nothing, so there is nothing to capture");
            return 0;
        }

        // LAMPLIT_UNCAPPED=1 lifts the 60 fps cap, for measuring frames against the floor (bench/floor-ratio.sh).
        // LAMPLIT_FIXED_STEP=1 moves the game 1/60 s a frame whatever the real frame time, so a scripted input clicks
        // in a window where it clicks headless (screenshots along a playthrough on a slow virtual screen).
        var desktopOptions = new DesktopHostOptions();
        if (Environment.GetEnvironmentVariable("LAMPLIT_UNCAPPED") is { Length: > 0 }) desktopOptions = desktopOptions with { TargetFps = 0 };
        if (Environment.GetEnvironmentVariable("LAMPLIT_FIXED_STEP") is { Length: > 0 })
            desktopOptions = desktopOptions with { FixedFrameTime = 1f / 60 };
        // LAMPLIT_SHOT_FRAMES=300,1780 also writes those frames beside the --screenshot file (NAME-300.png, ...).
        if (Environment.GetEnvironmentVariable("LAMPLIT_SHOT_FRAMES") is { Length: > 0 } shots)
        {
            var set = new HashSet<long>();
            foreach (var part in shots.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                set.Add(long.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var f) && f > 0
                    ? f : throw new UserError($"LAMPLIT_SHOT_FRAMES: '{part}' is not a frame number (1 or more); give frame numbers separated by commas"));
            desktopOptions = desktopOptions with { ShotFrames = set };
        }
        // LAMPLIT_LOADING_SHOT=FILE writes the window's first frame (shown while the scene loads) there.
        if (Environment.GetEnvironmentVariable("LAMPLIT_LOADING_SHOT") is { Length: > 0 } loadingShot)
            desktopOptions = desktopOptions with { LoadingShot = loadingShot };
        // LAMPLIT_CLOSE_WHILE_LOADING=1 closes the window on its first frame, as a player may while the scene loads.
        if (Environment.GetEnvironmentVariable("LAMPLIT_CLOSE_WHILE_LOADING") is { Length: > 0 })
            desktopOptions = desktopOptions with { CloseWhileLoading = true };
        var desktop = new DesktopHost(runtime, desktopOptions) { Script = script, StartStage = timings is null ? null : stage => timings.Mark(stage), StartPart = timings is null ? null : timings.Part };
        // The scene loads on a worker while the window opens; the window touches the runtime only once it is loaded.
        var loading = Task.Run(LoadScene);
        bool shotOk;
        try { shotOk = desktop.Run(o.Frames, o.ScreenshotFile, loading); }
        catch (WindowUnavailableException e)
        {
            // Nothing is left working on the runtime when the program ends; the window's fault is the one to report.
            try { loading.Wait(); } catch (AggregateException) { }
            throw new UserError(e.Message);
        }
        var times = desktop.FrameTimes;
        stdout.WriteLine(FormattableString.Invariant($"lamplit: {desktop.FramesRun} frames, {desktop.MeanFrameMilliseconds:0.00} ms a frame on average")
            + (times.Count > 0 ? FormattableString.Invariant($"; p50 {times.Percentile(0.5):0.00} ms, p99 {times.Percentile(0.99):0.00} ms, worst {times.Worst:0.00} ms") : ""));
        if (CountAllocations) stdout.WriteLine(AllocationLine(desktop.AllocatedBytes, desktop.CountedFrames, desktop.AllocationWarmUpFrames));
        // LAMPLIT_FRAME_TIMES=FILE writes every frame's time, one a line, for a look at where the slow frames fall.
        if (Environment.GetEnvironmentVariable("LAMPLIT_FRAME_TIMES") is { Length: > 0 } timesFile)
        {
            try
            {
                using var w = new StreamWriter(timesFile);
                times.WriteTo(w);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new UserError($"LAMPLIT_FRAME_TIMES: could not write the frame times to '{timesFile}': {e.Message.TrimEnd('.')}; give a file in a folder that can be written");
            }
        }
        if (!shotOk) throw new UserError($"could not write the screenshot '{o.ScreenshotFile}'");
        return 0;
    }

    // The first scene's load allocates about 60 MB at once on its workers, and collections meanwhile (full ones among
    // them) would stop every one of them: it runs with collections held off, up to this much.
    private const long FirstLoadAllowance = 128L << 20;

    private static bool HoldOffCollections()
    {
        try { return GC.TryStartNoGCRegion(FirstLoadAllowance); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException) { return false; }
    }

    private static void ResumeCollections()
    {
        // A load that allocated more than the allowance had a collection, which ended the hold already.
        if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }

    // LAMPLIT_FRAME_ALLOC=1: the exit line says what the frame thread allocated in the frames after the warm-up.
    private static bool CountAllocations => Environment.GetEnvironmentVariable("LAMPLIT_FRAME_ALLOC") is { Length: > 0 };

    // Frames left out of the count: loading, first lookups, the first blink's buffers; the window leaves out as many.
    private const int AllocationWarmUpFrames = DesktopHost.DefaultAllocationWarmUpFrames;

    private static string AllocationLine(long bytes, long frames, int warmUp) =>
        $"lamplit: the frame thread allocated {bytes} bytes in {frames} frames after the first {warmUp}"
        + (frames > 0 ? $" ({(double)bytes / frames:0.#} bytes a frame)" : "");

    /// <summary>A headless run with the frame thread's allocations counted after the warm-up frames.</summary>
    private static void RunCounted(HeadlessHost host, int frames, TextWriter stdout)
    {
        var runtime = host.Runtime;
        long bytes = 0, counted = 0;
        try
        {
            int warm = Math.Min(frames, AllocationWarmUpFrames);
            host.Run(warm);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = warm; i < frames && !runtime.QuitRequested; i++, counted++) host.Step();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally { host.End(); }
        stdout.WriteLine(AllocationLine(bytes, counted, AllocationWarmUpFrames));
    }

    private static DataFolderLock? TakeDataFolder(string dataDir, TextWriter stderr)
    {
        switch (DataFolderLock.TryTake(dataDir, out var taken, out var why))
        {
            case DataFolderLock.Outcome.Taken: return taken;
            case DataFolderLock.Outcome.Busy:
                throw new UserError($"the data folder '{dataDir}' is in use by another running game ({why}); close that game, or give this one another --data-dir");
            default:
                // Saves may still work (or fail and say so); only the guard against a second game is missing.
                stderr.WriteLine($"lamplit: warning: the data folder '{dataDir}' could not be locked ({why}); a second game on it would not be stopped");
                return null;
        }
    }

    internal static string ResolveContent(string? given)
    {
        if (given is not null)
        {
            var full = Path.GetFullPath(given);
            if (!Directory.Exists(full)) throw new UserError($"content folder '{given}' not found");
            return full;
        }
        return ContentLocator.Find()
            ?? throw new UserError("no content folder found (looked for content/scenes above the program and the working directory); give one with --content DIR");
    }

    private static LogFile? OpenLog(string? path)
    {
        if (path is null) return null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return new LogFile(new StreamWriter(path, append: false) { AutoFlush = true }, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UserError($"cannot write the log file '{path}': {e.Message}");
        }
    }

    /// <summary>"frame level text", with line breaks inside the text written as "\n" so each entry stays one line.</summary>
    internal static string OneLine(LogEntry e) =>
        new LogEntry(e.Frame, e.Level, e.Text.Replace("\r\n", "\n").Replace('\r', '\n').Replace("\n", "\\n")).ToString();

    private static string VersionText()
    {
        var v = typeof(GameRun).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
