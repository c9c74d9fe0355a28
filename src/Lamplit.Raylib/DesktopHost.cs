using System.Runtime;
using System.Diagnostics;
using Lamplit.Engine;
using Raylib_cs;

namespace Lamplit.Raylib;

/// <summary>
/// Runs a runtime in a resizable desktop window drawn with raylib.
/// </summary>
/// <remarks>
/// One frame:
/// 1. the window's size and full-screen state are reported into <see cref="Runtime.Screen"/>;
/// 2. window input (keys, mouse buttons, pointer, wheel) and then the scripted input are fed to the runtime's input;
/// 3. modules' <see cref="IHostModule.BeforeStep"/>;
/// 4. <see cref="Runtime.Step"/> with the real frame time, cut to <see cref="DesktopHostOptions.MaxFrameTime"/>;
/// 5. drawing: the main camera's 3D scene into the scene target (with the <see cref="DrawStage.World"/> layers),
///    the <see cref="DrawStage.Post"/> layers over it, the scene image to the screen, then the
///    <see cref="DrawStage.Overlay"/> layers (UI, screen texts);
/// 6. modules' <see cref="IHostModule.AfterFrame"/>, then <see cref="Runtime.EndFrame"/> (destroy queue);
/// 7. screen requests of the game (resolution, full screen, cursor, window title) are applied.
/// F11 toggles full screen. The run ends when the window is closed, the game quits, or the frame limit is reached;
/// GPU resources, modules and the window are then released.
/// </remarks>
public sealed class DesktopHost
{
    private readonly List<IDrawLayer> layers = new();
    private readonly List<IHostModule> modules = new();
    private readonly HashSet<object> failed = new(ReferenceEqualityComparer.Instance);
    private readonly DesktopInput input = new();
    private readonly DesktopHostOptions options;
    private bool fullScreen, cursorHidden, cursorLocked;
    private (int w, int h) windowedSize;
    private string? windowTitle;
    private readonly Action<InputState> poll;
    private readonly Action render, drawWorldLayers;
    private SceneRenderer? renderer;
    private RenderTargets? targets;
    private readonly PostTiming postTiming = new();
    private FrameContext? frame;
    private List<IDrawLayer> sorted = new();
    private RunState run = new();
    private FramePacer pacer = new(0);

    private sealed class RunState
    {
        public long Start;
        public long? MaxFrames;
        public string? Shot;
        public bool ShotOk, Captured, LastFrame;
        public float DeltaTime;
    }

    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        Runtime = runtime;
        poll = state =>
        {
            input.Poll(state, Runtime.Time.FrameCount);
            for (int i = 0; i < modules.Count; i++) Guard(modules[i], "before-step", Runtime, static (m, rt) => m.BeforeStep(rt));
        };
        render = RenderFrame;
        drawWorldLayers = () => DrawStageLayers(DrawStage.World);
        this.options = options ?? new DesktopHostOptions();
        // Frames go on while a scene is built in the background, so the loading screen moves; with a fixed frame
        // time a run plays as it does headless, frame for frame, so there the frame that starts a load waits for it.
        runtime.WaitForBackgroundLoads = this.options.FixedFrameTime is not null;
        // A scene built in the background has its textures decoded there too: its first frame only uploads them.
        runtime.SceneBuilt = TextureImages.Shared.PrepareAhead;
        // A scene built while the game plays takes one processor from the frames, not every one the pool can get.
        runtime.BackgroundLoads = BackgroundWork.Shared;
        if (this.options.StandardParts)
        {
            layers.AddRange(BackendParts.Layers());
            modules.AddRange(BackendParts.Modules());
        }
    }

    public Runtime Runtime { get; }

    /// <summary>Scripted input applied on top of the window's input (null: none).</summary>
    public InputScript? Script { get => input.Script; set => input.Script = value; }

    /// <summary>The layers that will draw, in drawing order.</summary>
    public IReadOnlyList<IDrawLayer> Layers => Sorted();

    /// <summary>The modules, in order.</summary>
    public IReadOnlyList<IHostModule> Modules => modules.OrderBy(m => m.Order).ToList();

    /// <summary>Told when the window is open and when the first frame has been drawn and shown (start-up timings).</summary>
    public Action<string>? StartStage { get; set; }

    /// <summary>
    /// With <see cref="StartStage"/>: told, after each stage, what it spent its time on (what, milliseconds, how
    /// many times), such as the textures decoded or the shaders compiled.
    /// </summary>
    public Action<string, double, int>? StartPart { get; set; }

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Frames at the start of a run that <see cref="AllocatedBytes"/> does not count (loading, first uploads, font atlases).</summary>
    public int AllocationWarmUpFrames { get; set; } = DefaultAllocationWarmUpFrames;

    /// <summary>The frames left out of the allocation count unless told otherwise (a headless count leaves out as many).</summary>
    public const int DefaultAllocationWarmUpFrames = 120;

    /// <summary>Bytes the frame thread allocated in the counted frames (after the warm-up, less the frame that writes the screenshot), renderer and layers included.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Frames counted in <see cref="AllocatedBytes"/>.</summary>
    public long CountedFrames { get; private set; }

    /// <summary>Real time between the starts of each frame of the last run and the next (the first frame's start-up is not one).</summary>
    public FrameTimes FrameTimes { get; private set; } = new();

    /// <summary>Mean real time per frame of the last run, in milliseconds (0 before a run).</summary>
    public double MeanFrameMilliseconds { get; private set; }

    /// <summary>Adds a layer before <see cref="Run"/>.</summary>
    public void AddLayer(IDrawLayer layer) => layers.Add(layer);

    /// <summary>Adds a module before <see cref="Run"/>.</summary>
    public void AddModule(IHostModule module) => modules.Add(module);

    /// <summary>
    /// Opens the window and runs frames until the window is closed, the game quits, or <paramref name="maxFrames"/>
    /// frames have run. With <paramref name="screenshotPath"/>, the last frame is written there as an image (PNG by
    /// its extension). Returns false when the screenshot could not be written.
    /// </summary>
    /// <param name="maxFrames">Frames to run (null: until the window is closed or the game quits).</param>
    /// <param name="screenshotPath">Where to write the last frame, or null.</param>
    /// <param name="ready">
    /// Work on the runtime still going on elsewhere (the first scene loading on a worker): the window opens
    /// meanwhile, and waits for it before anything else touches the runtime. Its fault, if it fails, is thrown
    /// from here once the window is closed again.
    /// </param>
    public bool Run(long? maxFrames = null, string? screenshotPath = null, Task? ready = null)
    {
        // Without a display raylib's window set-up crashes the process instead of failing: say so first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("no display to open a window on (DISPLAY is not set); run with --headless, or under xvfb-run");
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        if (StartStage is not null) StartCosts.Start();
        // The textures are decoded and their mipmaps made on workers while the window opens (or once the scene is
        // there, when it is still loading).
        if (ready is null) TextureImages.Shared.PrepareAhead(Runtime);
        using (StartCosts.Begin(StartCost.Window, gpu: false)) Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            StartCosts.Stop();
            throw new WindowUnavailableException("the window could not be opened (is there a display? try xvfb-run)");
        }
        StartStage?.Invoke("the window open");
        ReportStartCosts();
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        // The frame rate is held here, not by raylib (see FramePacer).
        pacer = new FramePacer(options.TargetFps);
        // The player sees the window's loading colour at once, and every frame until the scene is there.
        bool closed = ShowLoadingFrame(options.LoadingShot, null);
        StartStage?.Invoke("the first frame drawn");
        ReportStartCosts();
        // The renderer needs nothing of the game: it is set up while the scene may still be loading.
        renderer = new SceneRenderer(Runtime.Log);
        try { using (StartCosts.Begin(StartCost.RendererSetup)) renderer.Init(); }
        catch
        {
            StartCosts.Stop();
            CloseWindowFirst();
            throw;
        }
        // With time to spare before the game is there, the driver meets the renderer's ways of drawing ahead.
        if (ready is { IsCompleted: false } && !closed)
        {
            try { using (StartCosts.Begin(StartCost.DrawWarmUp)) DrawWarmUp.Run(renderer, Runtime); }
            catch (Exception e) { Runtime.Log.Warning($"the draw warm-up failed ({e.GetType().Name}: {e.Message}); the first frame takes longer"); }
            // And the scene image's targets of the window's size are made: the first switch to a scene drawn at that
            // size (not at a reduced one) then starts on them.
            targets = new RenderTargets();
            targets.Prepare(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        }
        if (ready is not null)
        {
            try
            {
                using (StartCosts.Begin(StartCost.WaitForRuntime, gpu: false))
                    while (!closed && !ready.IsCompleted) closed = ShowLoadingFrame(null, ready);
                // Closed while loading: the window goes at once; the load cannot be stopped halfway, so it ends first.
                if (closed) CloseWindowFirst();
                ready.GetAwaiter().GetResult();
            }
            catch
            {
                StartCosts.Stop();
                CloseWindowFirst();
                throw;
            }
        }
        if (closed)
        {
            StartCosts.Stop();
            CloseWindowFirst();
            // The scene is loaded and live: its quitting hooks run and its savers finish, as when closed later.
            try { Runtime.NotifyQuitting(); }
            catch (Exception e) { Runtime.Log.Error($"quitting: {e.GetType().Name}: {e.Message}"); }
            return true; // no frame of the game was drawn, so there is no screenshot to write
        }
        windowedSize = (options.Width, options.Height);
        windowTitle = options.Title;

        if (ready is not null)
            using (StartCosts.Begin(StartCost.TextureQueue, gpu: false)) TextureImages.Shared.PrepareAhead(Runtime);
        targets ??= new RenderTargets();
        frame = new FrameContext(targets);
        sorted = Sorted();
        run = new RunState { MaxFrames = maxFrames, Shot = screenshotPath, ShotOk = screenshotPath is null };
        try
        {
            frame.WhiteTexture = renderer.White;
            frame.CameraTextures = renderer.CameraTextures;
            foreach (var m in Modules) Guard(m, "init", Runtime, static (m, rt) => m.Init(rt));
            using (StartCosts.Begin(StartCost.LayerSetup))
                foreach (var l in sorted) Guard(l, "init", Runtime, static (l, rt) => l.Init(rt));
            StartStage?.Invoke("the window's drawing and sound ready");
            ReportStartCosts();

            var clock = Stopwatch.StartNew();
            double last = 0;
            FrameTimes = new FrameTimes();
            run.Start = FramesRun;
            while (!Raylib_cs.Raylib.WindowShouldClose())
            {
                double now = clock.Elapsed.TotalSeconds;
                if (FramesRun > run.Start) FrameTimes.Add((now - last) * 1000);
                run.DeltaTime = options.FixedFrameTime ?? (FramesRun == run.Start ? 1f / Math.Max(1, options.TargetFps > 0 ? options.TargetFps : 60) : (float)Math.Min(now - last, options.MaxFrameTime));
                last = now;

                if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) SetFullScreen(!fullScreen);
                ReportScreen();
                bool counted = FramesRun - run.Start >= AllocationWarmUpFrames;
                long before = counted ? GC.GetAllocatedBytesForCurrentThread() : 0;
                using (StartCosts.Begin(StartCost.FirstStep, gpu: false)) Runtime.RunFrame(run.DeltaTime, poll, render);
                KeepCollectionsShortWhileLoading();
                if (FramesRun == run.Start + 1 && StartCosts.On)
                {
                    StartStage?.Invoke("the first frame of the scene drawn");
                    ReportStartCosts();
                    StartCosts.Stop();
                }
                // The frame that writes the screenshot is not a steady one: the image export allocates.
                if (counted && !run.Captured)
                {
                    AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    CountedFrames++;
                }
                ApplyScreenRequests();
                if (run.LastFrame) break;
                pacer.Wait();
            }
            if (screenshotPath is not null && !run.Captured)
            {
                // Closed by the player: draw the final state once more to capture it.
                DrawFrame(screenshotPath);
            }
            long frames = FramesRun - run.Start;
            MeanFrameMilliseconds = frames > 0 ? clock.Elapsed.TotalMilliseconds / frames : 0;
        }
        finally
        {
            StartCosts.Stop();
            // Savers finish their writes before the window and devices go away.
            try { Runtime.NotifyQuitting(); }
            catch (Exception e) { Runtime.Log.Error($"quitting: {e.GetType().Name}: {e.Message}"); }
            foreach (var l in sorted) Guard(l, "unload", Runtime, static (l, _) => l.Unload());
            foreach (var m in Modules) Guard(m, "unload", Runtime, static (m, _) => m.Unload());
            postTiming.Report(Runtime.Log);
            CloseWindowFirst(); // lets the targets and the renderer go, then the window
        }
        return run.ShotOk;
    }

    private bool windowClosed;

    private void CloseWindowFirst()
    {
        if (windowClosed) return;
        windowClosed = true;
        targets?.Unload();
        renderer?.Unload();
        Raylib_cs.Raylib.CloseWindow();
    }

    /// <summary>
    /// One frame of the window's loading colour, shown while the first scene loads (written to
    /// <paramref name="shotPath"/> when given), then the rest of the frame's time waiting for <paramref name="loading"/>
    /// (the game starts the moment it is loaded, not at the end of a frame); true when the player has asked to close
    /// the window.
    /// </summary>
    private bool ShowLoadingFrame(string? shotPath, Task? loading)
    {
        long start = Stopwatch.GetTimestamp();
        using (StartCosts.Begin(StartCost.LoadingFrame))
        {
            Raylib_cs.Raylib.BeginDrawing();
            var (r, g, b) = options.LoadingColor;
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, (byte)255));
            if (shotPath is not null) Capture(shotPath);
            Raylib_cs.Raylib.EndDrawing();
        }
        // Paced at the frame rate (60 a second without one, not as fast as they could be drawn beside the load); the
        // wait ends when the load does.
        var frameTime = TimeSpan.FromSeconds(1.0 / (options.TargetFps > 0 ? options.TargetFps : 60));
        var left = frameTime - Stopwatch.GetElapsedTime(start);
        if (loading is not null && left > TimeSpan.Zero) ((IAsyncResult)loading).AsyncWaitHandle.WaitOne(left);
        return Raylib_cs.Raylib.WindowShouldClose() || options.CloseWhileLoading;
    }

    private GCLatencyMode? latencyBeforeLoad;

    // A scene built in the background allocates tens of megabytes, much of which lives until the scene starts: a
    // full collection then would stop the frame thread with the worker. While a load is under way, collections of
    // the oldest generation run beside the game instead.
    private void KeepCollectionsShortWhileLoading()
    {
        bool loading = Runtime.SceneLoading is not null;
        if (loading && latencyBeforeLoad is null)
        {
            latencyBeforeLoad = GCSettings.LatencyMode;
            GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        }
        else if (!loading && latencyBeforeLoad is { } before)
        {
            GCSettings.LatencyMode = before;
            latencyBeforeLoad = null;
        }
    }

    // What the window draws between the runtime's frame hooks and its destroy queue (see the frame order above).
    private void RenderFrame()
    {
        FramesRun++;
        run.LastFrame = Runtime.QuitRequested || (run.MaxFrames is { } n && FramesRun - run.Start >= n);
        frame!.DeltaTime = run.DeltaTime;
        bool shoot = run.LastFrame && run.Shot is not null;
        long frameNumber = FramesRun - run.Start;
        string? along = !shoot && run.Shot is not null && options.ShotFrames?.Contains(frameNumber) == true
            ? Path.Combine(Path.GetDirectoryName(run.Shot) ?? "", $"{Path.GetFileNameWithoutExtension(run.Shot)}-{frameNumber}{Path.GetExtension(run.Shot)}")
            : null;
        DrawFrame(shoot ? run.Shot : along);
        run.Captured |= shoot;
        for (int i = 0; i < modules.Count; i++) Guard(modules[i], "after-frame", Runtime, static (m, rt) => m.AfterFrame(rt));
    }

    private void DrawFrame(string? shotPath)
    {
        var frame = this.frame!;
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        frame.ScreenWidth = w; frame.ScreenHeight = h;
        int rw = Raylib_cs.Raylib.GetRenderWidth(), rh = Raylib_cs.Raylib.GetRenderHeight();
        // A low-resolution look may have the scene drawn small and stretched back with hard pixels.
        var (sw, sh, stretch) = Runtime.GetService<PostPasses>() is { } passes ? passes.SceneSizeFor(rw, rh) : (rw, rh, PostFilter.Linear);
        targets!.Ensure(sw, sh);
        // While a scene loads behind the loading screen, the targets of the window's size are made: a scene drawn at
        // that size (not at a reduced one) then starts on them, instead of making them in its first frame.
        if (Runtime.SceneLoading is not null) targets.Prepare(rw, rh);
        renderer!.BeginFrame(Runtime);
        Camera3D view;
        using (StartCosts.Begin(StartCost.SceneDraw)) frame.Camera = renderer.Draw(Runtime, targets.Current, out view, drawWorldLayers);
        frame.View = view;
        frame.ScreenDraw = null;
        long postStart = postTiming.Begin();
        var post = StartCosts.Begin(StartCost.PostPasses);
        DrawStageLayers(DrawStage.Post);
        if (sw != rw || sh != rh)
            Raylib_cs.Raylib.SetTextureFilter(targets.Current.Texture, stretch == PostFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);

        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (frame.ScreenDraw is { } draw) draw(targets.Current, w, h);
        else FrameContext.DrawTarget(targets.Current, w, h);
        postTiming.End(postStart);
        post.Dispose();
        using (StartCosts.Begin(StartCost.Overlay)) DrawStageLayers(DrawStage.Overlay);
        if (shotPath is not null) run.ShotOk = Capture(shotPath);
        using (StartCosts.Begin(StartCost.Present)) Raylib_cs.Raylib.EndDrawing();
    }

    // What the stage just ended spent its time on, then measuring from zero for the next.
    private void ReportStartCosts()
    {
        if (!StartCosts.On) return;
        if (StartPart is { } part)
            foreach (var cost in Enum.GetValues<StartCost>())
                if (StartCosts.Times(cost) > 0) part(CostName(cost), StartCosts.Milliseconds(cost), StartCosts.Times(cost));
        StartCosts.Start();
    }

    internal static string CostName(StartCost cost) => cost switch
    {
        StartCost.Window => "window and GL context",
        StartCost.WaitForRuntime => "waited for the scene to load",
        StartCost.LoadingFrame => "loading frames shown",
        StartCost.RendererSetup => "renderer set up (besides its shaders and targets)",
        StartCost.DrawWarmUp => "throwaway frame drawn while the scene loads",
        StartCost.TextureQueue => "textures of the scene found and queued for decoding",
        StartCost.LayerSetup => "draw layers set up",
        StartCost.AudioDevice => "audio device opened",
        StartCost.ShaderCompile => "shaders compiled",
        StartCost.RenderTargets => "render targets made",
        StartCost.TextureDecode => "textures decoded, with their mipmaps made, on the frame thread",
        StartCost.TextureWait => "waited for textures decoded ahead",
        StartCost.TextureUpload => "textures uploaded with their mipmaps",
        StartCost.MeshUpload => "meshes uploaded",
        StartCost.SkinSetup => "skinned meshes set up",
        StartCost.GlyphPages => "glyphs placed on atlas pages",
        StartCost.GlyphRasterise => "glyphs rasterised",
        StartCost.FirstStep => "game logic",
        StartCost.TextureCameras => "camera textures drawn",
        StartCost.SceneDraw => "scene drawn (shadow map and view)",
        StartCost.PostPasses => "post passes",
        StartCost.Overlay => "UI and screen texts drawn",
        StartCost.Present => "frame shown",
        _ => cost.ToString(),
    };

    private void DrawStageLayers(DrawStage stage)
    {
        for (int i = 0; i < sorted.Count; i++)
            if (sorted[i].Stage == stage) Guard(sorted[i], "draw", this, static (l, host) => l.Draw(host.Runtime, host.frame!));
    }

    private bool Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // what was drawn so far is still in raylib's batch
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            bool ok = Raylib_cs.Raylib.ExportImage(img, path);
            Raylib_cs.Raylib.UnloadImage(img);
            if (!ok) Runtime.Log.Error($"screenshot: could not write {path}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"screenshot: could not write {path}: {e.Message}");
            return false;
        }
    }

    // The host reports the window's size and full-screen state; the cursor flags are the game's requests.
    private void ReportScreen()
    {
        var s = Runtime.Screen;
        s.Width = Raylib_cs.Raylib.GetScreenWidth();
        s.Height = Raylib_cs.Raylib.GetScreenHeight();
        s.FullScreen = fullScreen;
    }

    private void ApplyScreenRequests()
    {
        var s = Runtime.Screen;
        if (s.RequestedResolution is { } r)
        {
            s.RequestedResolution = null;
            if (r.FullScreen != fullScreen) SetFullScreen(r.FullScreen);
            if (!r.FullScreen && r.Width > 0 && r.Height > 0)
            {
                windowedSize = (r.Width, r.Height);
                Raylib_cs.Raylib.SetWindowSize(r.Width, r.Height);
            }
        }
        else if (s.FullScreen != fullScreen) SetFullScreen(s.FullScreen);
        // raylib cannot hold the pointer inside the window without locking it, so Confined moves freely here.
        if (s.CursorLocked != cursorLocked)
        {
            cursorLocked = s.CursorLocked;
            // Locking hides the cursor; unlocking shows it, so visibility is applied again below.
            if (cursorLocked) Raylib_cs.Raylib.DisableCursor(); else Raylib_cs.Raylib.EnableCursor();
            cursorHidden = cursorLocked;
        }
        bool hide = !s.CursorVisible || cursorLocked;
        if (hide != cursorHidden)
        {
            cursorHidden = hide;
            if (hide) Raylib_cs.Raylib.HideCursor(); else Raylib_cs.Raylib.ShowCursor();
        }
        if (s.WindowTitle is { } title && title != windowTitle)
        {
            windowTitle = title;
            Raylib_cs.Raylib.SetWindowTitle(title);
        }
    }

    private void SetFullScreen(bool on)
    {
        if (on == fullScreen) return;
        if (on) windowedSize = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        // Borderless full screen keeps the desktop's mode (no resolution switch).
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        fullScreen = on;
        if (!on) Raylib_cs.Raylib.SetWindowSize(windowedSize.w, windowedSize.h);
        Runtime.Screen.FullScreen = on;
    }

    // The state travels beside a static action, so that guarding a part each frame allocates nothing.
    private void Guard<TPart, TState>(TPart part, string what, TState state, Action<TPart, TState> action) where TPart : class
    {
        if (failed.Contains(part)) return;
        try { action(part, state); }
        catch (Exception e)
        {
            failed.Add(part);
            Runtime.Log.Error($"{part.GetType().Name} {what} failed and is switched off: {e.GetType().Name}: {e.Message}");
        }
    }

    private List<IDrawLayer> Sorted() =>
        layers.Select((l, i) => (l, i)).OrderBy(x => x.l.Stage).ThenBy(x => x.l.Order).ThenBy(x => x.i).Select(x => x.l).ToList();
}
