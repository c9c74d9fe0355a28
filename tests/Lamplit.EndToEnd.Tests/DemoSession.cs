using System.Numerics;

namespace Lamplit.EndToEnd.Tests;

/// <summary>The demo's Main scene from a content folder, opened as the program opens it, on a headless host whose log is kept.</summary>
internal static class DemoSession
{
    /// <summary>A frame at which the title's New game button can be clicked (the opening fade has brought it in), and where it is.</summary>
    public const long NewGameFrame = 120;
    public static readonly Vector2 NewGameButton = new(640, 427);

    /// <summary>Opens the side menu with Escape, lets it slide in, and clicks its button of that name where it is drawn.</summary>
    public static void ClickSideMenu(HeadlessHost host, string button)
    {
        var runtime = host.Runtime;
        host.Input.Tap(runtime.Time.FrameCount + 1, KeyCode.Escape);
        host.Run(30);
        var o = runtime.Scenes[0].Find("SideMenu/Panel/" + button) ?? throw new InvalidOperationException("no side menu button " + button);
        var r = o.GetComponent<RectTransform>()!.CanvasRect;
        host.Input.Click(runtime.Time.FrameCount + 1, new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        host.Run(3);
    }

    /// <summary>
    /// Plays the opening talk of a new game through as a player does: a click on each typed-out line, Space for the
    /// lantern, until the executer the title ran it on logs its end.
    /// </summary>
    public static void PlayOpening(HeadlessHost host)
    {
        var runtime = host.Runtime;
        var talk = TalkUIScript.Instance!;
        for (int line = 1; line <= 6; line++)
        {
            Assert.True(host.RunUntil(() => runtime.Log.Entries.Count(e => e.Text.StartsWith("TextUI:", StringComparison.Ordinal) && e.Text.Length > 7) >= line
                                            && talk.TalkText!.maxVisibleCharacters >= talk.TalkText.text.Length, 3000), $"line {line} never came");
            host.Run(10);
            host.Input.Click(runtime.Time.FrameCount + 1, new Vector2(640, 640));
            host.Run(2);
            if (line == 5)
            {
                host.Run(10);
                host.Input.Tap(runtime.Time.FrameCount + 1, KeyCode.Space);
                host.Run(3);
            }
        }
        Assert.True(host.RunUntil(() => runtime.Log.Entries.Any(e => e.Text == "!!end commands!!"), 600), "the opening never ended");
    }

    /// <summary>Opens Main of <paramref name="content"/> with the data folder <paramref name="data"/> (a fresh one when null).</summary>
    public static HeadlessHost Open(string content, string? data = null)
    {
        var session = GameSession.Open(new GameSessionOptions
        {
            ContentDir = content,
            DataDir = data ?? Repo.TempDir(),
            Seed = 0,
            Configure = runtime => runtime.Log.Capture(),
        });
        session.LoadScene("Main");
        return new HeadlessHost(session.Runtime);
    }
}
