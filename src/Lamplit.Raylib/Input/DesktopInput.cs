using System.Numerics;
using Lamplit.Engine;
using Raylib_cs;
using EngineButton = Lamplit.Engine.MouseButton;
using RButton = Raylib_cs.MouseButton;

namespace Lamplit.Raylib;

/// <summary>
/// Feeds the window's keyboard and mouse into the runtime's input each frame, then a scripted-input file on top.
/// Only real changes are passed on (a key going down or up, the mouse moving), so scripted presses are not undone by
/// the idle keyboard.
/// </summary>
internal sealed class DesktopInput
{
    private readonly bool[] keyDown = new bool[KeyMap.All.Count];
    private readonly bool[] buttonDown = new bool[3];
    private Vector2? lastMouse;

    public InputScript? Script { get; set; }

    public void Poll(InputState state, long frame)
    {
        var keys = KeyMap.All;
        for (int i = 0; i < keys.Count; i++)
        {
            var (k, r) = keys[i];
            bool now = Raylib_cs.Raylib.IsKeyDown(r);
            // A tap shorter than a frame shows as pressed-and-released.
            bool pressed = Raylib_cs.Raylib.IsKeyPressed(r);
            if ((pressed || now) && !keyDown[i]) state.Press(k);
            if (!now && (keyDown[i] || pressed)) state.Release(k);
            keyDown[i] = now;
        }
        for (int b = 0; b < 3; b++)
        {
            var rb = (RButton)b;
            bool now = Raylib_cs.Raylib.IsMouseButtonDown(rb);
            bool pressed = Raylib_cs.Raylib.IsMouseButtonPressed(rb);
            if ((pressed || now) && !buttonDown[b]) state.Press((EngineButton)b);
            if (!now && (buttonDown[b] || pressed)) state.Release((EngineButton)b);
            buttonDown[b] = now;
        }
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        if (lastMouse != mouse) { state.MovePointer(mouse); lastMouse = mouse; }
        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0) state.Scroll(wheel);
        Script?.Apply(frame, state);
    }
}
