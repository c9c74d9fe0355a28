using Lamplit.Engine;

namespace Lamplit.Raylib;

/// <summary>
/// A non-drawing part of the desktop backend (the audio device, for one). Modules are listed in
/// <see cref="BackendParts.Modules"/> or added with <see cref="DesktopHost.AddModule"/>; they run by
/// <see cref="Order"/> (lower first). A module registers what it offers to
/// the game as a service on the runtime (<see cref="Runtime.SetService{T}"/>) in <see cref="Init"/>.
/// A module that throws is logged and the run goes on.
/// </summary>
public interface IHostModule
{
    /// <summary>Order among modules; lower runs first.</summary>
    int Order => 0;

    /// <summary>Called once after the window opens, before the first frame.</summary>
    void Init(Runtime runtime);

    /// <summary>Called each frame before the runtime steps (after input is read).</summary>
    void BeforeStep(Runtime runtime) { }

    /// <summary>Called each frame after the frame is drawn, before the destroy queue runs.</summary>
    void AfterFrame(Runtime runtime) { }

    /// <summary>Called once when the run ends, before the window closes.</summary>
    void Unload() { }
}
