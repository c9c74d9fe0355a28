using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// The input of one frame: which keys and mouse buttons went down, are held, or went up in this frame, and the
/// pointer position in screen pixels (origin top-left, x right, y down). Hosts feed it through
/// <c>Press</c>, <c>Release</c> and <see cref="MovePointer"/> before the frame's hooks run.
/// A press and release in the same frame both count.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 128;
    private const int ButtonCount = 3;
    private readonly bool[] held = new bool[KeyCount + ButtonCount];
    private readonly bool[] down = new bool[KeyCount + ButtonCount];
    private readonly bool[] up = new bool[KeyCount + ButtonCount];

    /// <summary>The pointer position in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Scroll wheel movement in this frame (positive: away from the player).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Starts a new frame: the went-down and went-up flags of the last one are cleared.</summary>
    public void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        ScrollDelta = 0;
        PointerDelta = Vector2.Zero;
    }

    public bool GetKey(KeyCode k) => k != KeyCode.None && held[(int)k];
    public bool GetKeyDown(KeyCode k) => k != KeyCode.None && down[(int)k];
    public bool GetKeyUp(KeyCode k) => k != KeyCode.None && up[(int)k];
    public bool GetMouseButton(int b) => b is >= 0 and < ButtonCount && held[KeyCount + b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < ButtonCount && down[KeyCount + b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < ButtonCount && up[KeyCount + b];

    /// <summary>True when any key or mouse button went down in this frame.</summary>
    public bool AnyKeyDown
    {
        get { foreach (var d in down) if (d) return true; return false; }
    }

    public void Press(KeyCode k) { if (k != KeyCode.None) Set((int)k, true); }
    public void Release(KeyCode k) { if (k != KeyCode.None) Set((int)k, false); }
    public void Press(MouseButton b) => Set(KeyCount + (int)b, true);
    public void Release(MouseButton b) => Set(KeyCount + (int)b, false);

    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void Scroll(float delta) => ScrollDelta += delta;

    private void Set(int i, bool pressed)
    {
        if (held[i] == pressed) return;
        held[i] = pressed;
        if (pressed) down[i] = true; else up[i] = true;
    }
}
