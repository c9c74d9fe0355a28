namespace Lamplit.Raylib;

/// <summary>
/// The backend's own draw layers and host modules, listed by hand: every <see cref="DesktopHost"/> gets a fresh set
/// (unless <see cref="DesktopHostOptions.StandardParts"/> is off). A new layer or module of the backend is added here.
/// </summary>
public static class BackendParts
{
    /// <summary>The layers: the game's post passes over the scene image; the user interface and the screen texts over the finished scene.</summary>
    public static IEnumerable<IDrawLayer> Layers() => [new PostPassLayer(), new UiLayer(), new ScreenTextLayer()];

    /// <summary>The modules: audio through the machine's sound device.</summary>
    public static IEnumerable<IHostModule> Modules() => [new AudioModule()];
}
