using Lamplit.TestSupport;

namespace Lamplit.EndToEnd.Tests;

/// <summary>The demo's characters drawn in a window: hiding a clothes part by type takes it out of the picture.</summary>
public class CharacterWindowTests
{
    // The cap is the only blue above Oskar's shoulders in his close-up: count the clearly blue pixels there.
    private static int BlueAboveTheShoulders(string shot)
    {
        var img = PngPixels.Read(shot);
        int blue = 0;
        for (int y = 0; y < img.Height * 22 / 100; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var (r, g, b) = img[x, y];
                if (b > r + 40 && b > g + 15) blue++;
            }
        return blue;
    }

    [WindowFact]
    public void SetTypeHidingTheCap_TakesItOutOfThePicture()
    {
        var dir = Repo.TempDir();
        var content = Path.Combine(dir, "content");
        Repo.CopyTree(Repo.Content, content);
        var scene = File.ReadAllText(Path.Combine(content, "scenes", "OskarCloseUp.yaml"));
        const string show = "              - {target: {object: Oskar}, method: SetActive, arg: {bool: true}}\n";
        Assert.Contains(show, scene);
        File.WriteAllText(Path.Combine(content, "scenes", "OskarNoCap.yaml"),
            scene.Replace(show, show + "              - {target: {object: Oskar, type: CharacterScript}, method: setType, arg: {string: noCap}}\n"));

        WindowRun.Screenshot(content, "OskarCloseUp", 20, Path.Combine(dir, "cap.png"));
        WindowRun.Screenshot(content, "OskarNoCap", 20, Path.Combine(dir, "nocap.png"));
        int withCap = BlueAboveTheShoulders(Path.Combine(dir, "cap.png"));
        int without = BlueAboveTheShoulders(Path.Combine(dir, "nocap.png"));
        Assert.True(withCap > 2000, $"only {withCap} blue pixels where the cap should be");
        Assert.True(without < withCap / 20, $"{without} blue pixels left above the shoulders with the cap hidden (with it: {withCap})");
    }
}
