using Lamplit.TestSupport;

namespace Lamplit.EndToEnd.Tests;

/// <summary>
/// The window's start: the scene loads while the window opens, textures go to the GPU with mipmaps made on the
/// CPU, and --timings says where the time went.
/// </summary>
public class WindowStartTests
{
    // Two unlit boxes with one 512 x 512 texture: one near, filling the middle of the view (the full-size level),
    // one small and far off to the left (a level a sixteenth of the size or less).
    private const string Scene = """
        objects:
          - name: Main Camera
            tag: MainCamera
            position: [0, 0, -3]
            components:
              - {type: Camera, fieldOfView: 60, nearClipPlane: 0.05, farClipPlane: 100, clearColor: [0, 0, 0]}
          - name: Near
            scale: 1.5
            components:
              - {type: MeshRenderer, shape: Box, material: {unlit: true, mainTexture: textures/tile.png}}
          - name: Far
            position: [-14, 0, 30]
            scale: 1.5
            components:
              - {type: MeshRenderer, shape: Box, material: {unlit: true, mainTexture: textures/tile.png}}
        """;

    private static string Content(string scene)
    {
        var dir = Repo.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "textures"));
        File.WriteAllText(Path.Combine(dir, "scenes", "Main.yaml"), scene.ReplaceLineEndings("\n") + "\n");
        var px = new byte[512 * 512 * 4];
        for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (200, 40, 90, 255);
        PngPixels.Write(Path.Combine(dir, "textures", "tile.png"), 512, 512, px);
        return dir;
    }

    [WindowFact]
    public void ATexture_DrawsItsColourNearAndFar_AndTheTimingsNameEachStage()
    {
        var dir = Content(Scene);
        var shot = Path.Combine(dir, "shot.png");
        var loading = Path.Combine(dir, "loading.png");

        var (exit, output, err) = WindowRun.With(new Dictionary<string, string> { ["LAMPLIT_LOADING_SHOT"] = loading },
            "--content", dir, "--data-dir", Path.Combine(dir, "data"), "--frames", "5", "--timings", "--screenshot", shot);

        Assert.True(exit == 0, $"exit {exit}\n{output}\n{err}");
        // The window's first frame is its loading colour, shown before the scene is there.
        var first = PngPixels.Read(loading);
        Assert.Equal((8, 13, 26), first[first.Width / 2, first.Height / 2]);
        var img = PngPixels.Read(shot);
        // A texture whose levels the GPU finds incomplete samples as black; wrong levels give other colours.
        foreach (var (what, x, y) in new[] { ("near", img.Width / 2, img.Height / 2), ("far", img.Width * 0.293, img.Height / 2.0) })
        {
            var (r, g, b) = img[(int)x, (int)y];
            Assert.True(Math.Abs(r - 200) < 12 && Math.Abs(g - 40) < 12 && Math.Abs(b - 90) < 12, $"{what} box drawn ({r}, {g}, {b})");
        }

        // Each stage's line, then the lines of what it spent its time on.
        var stages = new List<(string Stage, List<string> Parts)>();
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("lamplit: start:   ")) stages[^1].Parts.Add(line[18..]);
            else if (line.StartsWith("lamplit: start: ")) stages.Add((line[16..line.IndexOf(" at ")], []));
        }
        var names = stages.Select(s => s.Stage).ToList();
        Assert.Equal(["the program reached", "the game session open"], names[..2]);
        // The scene and the window are made at once: the scene may be ready before the window or its first frame.
        Assert.Equal(["scene 'Main' loaded", "the first frame drawn", "the window open"], names[2..5].Order());
        Assert.True(names.IndexOf("the window open") < names.IndexOf("the first frame drawn"), string.Join(", ", names));
        Assert.Equal(["the window's drawing and sound ready", "the first frame of the scene drawn"], names[5..]);
        string PartsOf(string stage) => string.Join("\n", stages.Single(s => s.Stage == stage).Parts);
        Assert.Contains("window and GL context", PartsOf("the window open"));
        Assert.Contains("loading frames shown", PartsOf("the first frame drawn"));
        Assert.Contains("waited for the scene to load", PartsOf("the window's drawing and sound ready"));
        Assert.Contains("textures uploaded with their mipmaps", PartsOf("the first frame of the scene drawn"));
        Assert.Contains("scene drawn", PartsOf("the first frame of the scene drawn"));
    }

    [WindowFact]
    public void ClosingTheWindowWhileTheSceneLoads_QuitsCleanly()
    {
        var dir = Content(Scene);

        var (exit, output, err) = WindowRun.With(new Dictionary<string, string> { ["LAMPLIT_CLOSE_WHILE_LOADING"] = "1" },
            "--content", dir, "--data-dir", Path.Combine(dir, "data"), "--frames", "5");

        Assert.True(exit == 0, $"exit {exit}\n{output}\n{err}");
        Assert.StartsWith("lamplit: 0 frames", output.Trim());
        Assert.DoesNotContain("error", err);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AContentError_InAWindowRun_IsReportedAsInAHeadlessOne(bool closedWhileLoading)
    {
        var dir = Content("""
            objects:
              - name: Lamp
                components:
                  - {type: MeshRendrer}
            """);

        var env = new Dictionary<string, string>();
        if (closedWhileLoading) env["LAMPLIT_CLOSE_WHILE_LOADING"] = "1";
        var (exit, _, err) = WindowRun.With(env, "--content", dir, "--data-dir", Path.Combine(dir, "data"), "--frames", "5");

        Assert.True(exit == Cli.UsageError, $"exit {exit}\n{err}");
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^lamplit: cannot load scene 'Main': scenes/Main\.yaml:4:\d+: .*unknown type 'MeshRendrer'", lines[0]);
        Assert.True(lines.Length == 2, $"expected the fault and the usage hint on standard error, got {lines.Length} lines:\n{err}");
    }
}
