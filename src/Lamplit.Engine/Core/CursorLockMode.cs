namespace Lamplit.Engine;

/// <summary>How the pointer is held by the window.</summary>
public enum CursorLockMode
{
    /// <summary>The pointer moves freely.</summary>
    None = 0,

    /// <summary>The pointer is held at the centre of the window (and hidden).</summary>
    Locked = 1,

    /// <summary>The pointer is kept inside the window.</summary>
    Confined = 2,
}
