/*
 * Checks the shipped DejaVu font's glyphs, metrics and bold face, and that broken font files fail
 * with an InvalidDataException naming the file.
 */
namespace Lamplit.Engine.Tests.UI;

public class FontTests
{
    [Fact]
    public void ShippedFont_MeasuresLatinText_FindsItsBoldFace_AndLacksCjk()
    {
        var f = UIFixture.DejaVu;
        Assert.True(f.HasGlyph('A'));
        Assert.True(f.HasGlyph('é'));
        Assert.False(f.HasGlyph('灯'));
        Assert.True(f.AdvanceOf('W') > f.AdvanceOf('i'));
        // Metrics are fractions of the font size, so a line is a little over 1 high, and the
        // descent is negative because it lies below the baseline.
        Assert.InRange(f.LineHeight, 1.0f, 1.4f);
        Assert.True(f.Ascent > 0 && f.Descent < 0);
        Assert.NotNull(f.Bold);
        Assert.True(f.Bold!.AdvanceOf('m') > f.AdvanceOf('m'));
    }

    /// <summary>
    /// The cut file begins with 300 bytes of a real font, so it gets past a check of the opening
    /// bytes that plain text would fail.
    /// </summary>
    public static TheoryData<string, byte[]> BadFonts() => new()
    {
        { "empty", [] },
        { "not a font", "hello world, this is not a font file"u8.ToArray() },
        { "cut short", File.ReadAllBytes(Path.Combine(UIFixture.ContentDir, "fonts", "DejaVuSans.ttf"))[..300] },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void BadFontFiles_FailWithTheFileNamed(string what, byte[] bytes)
    {
        var dir = Directory.CreateTempSubdirectory("lamplit-font");
        try
        {
            var path = Path.Combine(dir.FullName, "broken.ttf");
            File.WriteAllBytes(path, bytes);
            var e = Assert.Throws<InvalidDataException>(() => Font.FromFile(path));
            Assert.Contains("broken.ttf", e.Message);
            // The label has no effect on loading; it tells the cases apart in the test results.
            Assert.False(string.IsNullOrWhiteSpace(what));
        }
        finally { dir.Delete(true); }
    }
}
