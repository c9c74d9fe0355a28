/*
 * Writes a one-window scene file with a given fade time and loads it through the real content
 * library. Negative and non-finite times must be refused with the exact place and reason; zero and
 * positive times must load.
 */
namespace Lamplit.Game.Tests.UI;

/// <summary>Fade times written in content files: a time that would keep a window from ever finishing its fade is refused at load.</summary>
public class FadeTimeContentTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("lamplit-fadetime");

    public void Dispose() => dir.Delete(true);

    /// <summary>
    /// Only writes the file and opens the library. The value is not read until LoadScene, so that
    /// is the call expected to throw.
    /// </summary>
    private ContentLibrary Write(string type, string field, string value)
    {
        Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
        File.WriteAllText(Path.Combine(dir.FullName, "scenes", "test.yaml"),
            $"objects:\n  - name: Window\n    components:\n      - type: {type}\n        {field}: {value}\n");
        return new ContentLibrary(dir.FullName, GameSession.ContentTypes);
    }

    [Theory]
    [InlineData("TalkUIScript", "barFadeTime", "-0.5", "negative")]
    [InlineData("MenuUIScript", "barFadeTime", "-1", "negative")]
    [InlineData("FadeUIScript", "duration", "-2", "negative")]
    [InlineData("SubFade", "fadeTime", "-0.25", "negative")]
    [InlineData("TalkUIScript", "barFadeTime", ".inf", "not a finite number")]
    [InlineData("SubFade", "fadeTime", ".nan", "not a finite number")]
    public void AFadeTimeThatNeverEnds_IsRefusedAtLoad_WithFileLineAndColumn(string type, string field, string value, string why)
    {
        var e = Assert.Throws<ContentException>(() => Write(type, field, value).LoadScene("test"));
        Assert.Equal(("scenes/test.yaml", 5, 11 + field.Length), (e.File, e.Line, e.Column));
        Assert.Contains($"{type.Split('.')[^1]}.{field}", e.Reason);
        Assert.Contains(why, e.Reason);
        Assert.Contains("expected 0 or more seconds", e.Reason);
        Assert.StartsWith($"scenes/test.yaml:5:{11 + field.Length}: ", e.Message);
    }

    [Theory]
    [InlineData("TalkUIScript", "barFadeTime", "0")]
    [InlineData("SubFade", "fadeTime", "2.5")]
    public void ZeroOrMore_Loads(string type, string field, string value)
    {
        // Zero is the lowest time allowed: the fade then lands in a single step.
        var scene = Write(type, field, value).LoadScene("test");
        Assert.NotNull(scene);
    }
}
