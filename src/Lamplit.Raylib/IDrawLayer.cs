using Lamplit.Engine;

namespace Lamplit.Raylib;

/// <summary>
/// Something the desktop host draws each frame. Layers run by <see cref="Stage"/>, then by <see cref="Order"/>
/// (lower first), then in the order they were added. A layer that throws is logged once and skipped for the rest
/// of the run; the frame goes on.
/// </summary>
/// <remarks>
/// A layer joins the host by being listed in <see cref="BackendParts.Layers"/> (the backend's own, added to every
/// host) or through <see cref="DesktopHost.AddLayer"/> before <see cref="DesktopHost.Run"/>. Nothing is found by
/// scanning: a new layer that is listed nowhere is not drawn.
/// </remarks>
public interface IDrawLayer
{
    /// <summary>The part of the frame the layer draws in.</summary>
    DrawStage Stage { get; }

    /// <summary>Order within the stage; lower draws first.</summary>
    int Order => 0;

    /// <summary>Loads GPU resources; called once after the window opens, before the first frame.</summary>
    void Init(Runtime runtime) { }

    /// <summary>Draws the layer's part of the frame.</summary>
    void Draw(Runtime runtime, FrameContext frame);

    /// <summary>Frees what <see cref="Init"/> loaded; called once before the window closes.</summary>
    void Unload() { }
}
