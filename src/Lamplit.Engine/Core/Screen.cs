namespace Lamplit.Engine;

/// <summary>The window or virtual screen the runtime draws to, as the host reports it, and requests to the host.</summary>
public sealed class Screen
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 720;

    /// <summary>Whether the window is full screen; setting it asks the host to switch.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Whether the pointer is shown.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>How the pointer is held: free, locked to the window centre, or kept inside the window.</summary>
    public CursorLockMode CursorLockState { get; set; }

    /// <summary>Whether the pointer is locked to the window centre (<see cref="CursorLockMode.Locked"/>).</summary>
    public bool CursorLocked
    {
        get => CursorLockState == CursorLockMode.Locked;
        set => CursorLockState = value ? CursorLockMode.Locked : CursorLockMode.None;
    }

    /// <summary>The window title the game asks for (null: the host's own); the host applies it when it changes.</summary>
    public string? WindowTitle { get; set; }

    /// <summary>The pointer's image, or null for the system's own cursor.</summary>
    public Texture? CursorTexture { get; private set; }

    /// <summary>The pixel of <see cref="CursorTexture"/> that points.</summary>
    public System.Numerics.Vector2 CursorHotSpot { get; private set; }

    /// <summary>How the pointer's image is drawn.</summary>
    public CursorMode CursorMode { get; private set; }

    /// <summary>Sets the pointer's image (null and (0, 0) for the system's own cursor).</summary>
    public void SetCursor(Texture? texture, System.Numerics.Vector2 hotSpot, CursorMode mode = CursorMode.Auto)
    {
        CursorTexture = texture;
        CursorHotSpot = hotSpot;
        CursorMode = mode;
    }

    /// <summary>A resolution the game asked for (width, height, full screen); the host applies it and clears it.</summary>
    public (int Width, int Height, bool FullScreen)? RequestedResolution { get; set; }

    /// <summary>Sets a resolution request.</summary>
    public void SetResolution(int width, int height, bool fullScreen) => RequestedResolution = (width, height, fullScreen);
}
