namespace Lamplit.Raylib;

/// <summary>How the desktop host opens its window.</summary>
public sealed record DesktopHostOptions
{
    /// <summary>The window title.</summary>
    public string Title { get; init; } = "Lamplit — The Dark Lamp";

    /// <summary>The window's starting width in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>The window's starting height in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Frames a second the host aims for (0: as fast as the display allows).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>The longest frame time given to the runtime, in seconds; longer gaps (a stall, a dragged window) are cut to this.</summary>
    public float MaxFrameTime { get; init; } = 0.1f;

    /// <summary>
    /// When set, every frame moves the game on by this many seconds, however long it really took: a scripted input
    /// then plays in a window as it does headless, frame for frame (for screenshots of a scripted run). A background
    /// scene load then also starts its scene on the frame after it was asked for, as headless.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>
    /// Frames (counted from 1) whose image is also written beside the run's screenshot, as NAME-FRAME.png (for a
    /// row of screenshots along one scripted run); nothing without a screenshot path.
    /// </summary>
    public IReadOnlySet<long>? ShotFrames { get; init; }

    /// <summary>
    /// The colour the window shows from the moment it opens until the first scene is loaded (the night of the
    /// demo's loading screen, which is part of the scene and so not there yet).
    /// </summary>
    public (byte R, byte G, byte B) LoadingColor { get; init; } = (0x08, 0x0d, 0x1a);

    /// <summary>When set, the first frame the window shows (the loading colour) is written there as an image.</summary>
    public string? LoadingShot { get; init; }

    /// <summary>
    /// Acts on the first loading frame as if the player had closed the window while the scene loads (a check that
    /// such a close quits cleanly).
    /// </summary>
    public bool CloseWhileLoading { get; init; }

    /// <summary>Whether the backend's own layers and modules (<see cref="BackendParts"/>) are added.</summary>
    public bool StandardParts { get; init; } = true;
}
