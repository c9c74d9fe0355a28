using System.Numerics;

namespace Lamplit.EndToEnd.Tests;

/// <summary>The demo's Main scene from a content folder, opened as the program opens it, on a headless host whose log is kept.</summary>
internal static class DemoSession
{
    /// <summary>A frame at which the title's New game button can be clicked (the opening fade has brought it in), and where it is.</summary>
    public const long NewGameFrame = 120;
    public static readonly Vector2 NewGameButton = new(640, 427);

    /// <summary>Where the Map button is in play (top left, beside Items).</summary>
    public static readonly Vector2 MapButton = new(222, 39);

    public static HeadlessHost Open(string content)
    {
        var session = GameSession.Open(new GameSessionOptions
        {
            ContentDir = content,
            DataDir = Repo.TempDir(),
            Seed = 0,
            Configure = runtime => runtime.Log.Capture(),
        });
        session.LoadScene("Main");
        return new HeadlessHost(session.Runtime);
    }
}
