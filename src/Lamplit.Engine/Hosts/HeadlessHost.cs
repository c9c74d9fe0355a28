namespace Lamplit.Engine;

/// <summary>
/// Runs a runtime without a window or audio device: fixed frame time (1/60 s unless told), scripted input,
/// never sleeps. Tests step it frame by frame.
/// </summary>
public sealed class HeadlessHost
{
    private readonly InputScript script;
    private readonly Action<InputState> poll;
    private readonly Action render;

    public HeadlessHost(Runtime? runtime = null, float frameTime = 1f / 60f, InputScript? input = null)
    {
        Runtime = runtime ?? new Runtime(seed: 0);
        FrameTime = frameTime;
        script = input ?? new InputScript();
        poll = state => script.Apply(Runtime.Time.FrameCount, state);
        render = () => Rendered?.Invoke(Runtime);
    }

    public Runtime Runtime { get; }

    /// <summary>The fixed duration of each frame.</summary>
    public float FrameTime { get; }

    /// <summary>The scripted input; events can be added while running.</summary>
    public InputScript Input => script;

    /// <summary>Called after each frame's hooks, before the destroy queue (the place a renderer would draw).</summary>
    public event Action<Runtime>? Rendered;

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.RunFrame(FrameTime, poll, render);

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the game quits.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Step();
    }

    /// <summary>
    /// Plays the game to its end: runs up to <paramref name="maxFrames"/> frames (fewer if the game quits), then
    /// ends the run with <see cref="End"/>.
    /// </summary>
    public void RunToEnd(int maxFrames)
    {
        try { Run(maxFrames); }
        finally { End(); }
    }

    /// <summary>Ends the run: raises the runtime's quitting event (once), as the window does when it closes.</summary>
    public void End() => Runtime.NotifyQuitting();

    /// <summary>Runs frames until <paramref name="done"/> is true or <paramref name="maxFrames"/> have run; returns whether it became true.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }
}
