/*
 * Checks MipChain, which makes a texture's smaller levels, and TextureImages, which decodes
 * textures and hands the results out. The MipChain tests fix the layout: level 0 comes first and
 * unchanged, each smaller level follows directly, and a pixel takes 4 bytes. The TextureImages
 * tests call PrepareAhead with some textures and then Take for one of them, and look at the
 * pixels, the Error text or whether the same object comes back. Tests that need files make their
 * own temporary folder and delete it in a finally block.
 */
using Lamplit.Raylib;

namespace Lamplit.Raylib.Tests;

/// <summary>
/// Textures decoded with their mipmaps made on the CPU: a wrong level size leaves the GPU texture incomplete (drawn
/// black or white), a wrong mean shows as shimmering or tinted floors seen at a slant.
/// </summary>
public class TextureImageTests
{
    /// <summary>
    /// Each side is halved rounding down but never below 1, until both are 1. So 5x3 gives 2x1 (5/2
    /// and 3/2 rounded down), then 1x1, and in 1x8 the width stays 1 while the height goes on
    /// halving.
    /// </summary>
    public static TheoryData<int, int, string> Chains => new()
    {
        { 1, 1, "1x1" },
        { 4, 4, "4x4 2x2 1x1" },
        { 5, 3, "5x3 2x1 1x1" },
        { 1, 8, "1x8 1x4 1x2 1x1" },
        { 1024, 240, "1024x240 512x120 256x60 128x30 64x15 32x7 16x3 8x1 4x1 2x1 1x1" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void TheChain_HalvesDownToOnePixel(int width, int height, string sizes)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out int levels);
        var expected = sizes.Split(' ');
        Assert.Equal(expected.Length, levels);
        Assert.Equal(expected.Length, MipChain.Levels(width, height));
        // The seed 4 is the bytes per pixel, so each size gives width * height * 4. For "5x3 2x1
        // 1x1" that is 60 + 8 + 4 = 72 bytes.
        int bytes = expected.Sum(s => s.Split('x').Select(int.Parse).Aggregate(4, (a, b) => a * b));
        Assert.Equal(bytes, chain.Length);
        Assert.Equal(bytes, MipChain.Size(width, height));
    }

    [Fact]
    public void EachPixel_IsTheMeanOfTheFourAboveIt_TheLastOddRowLeftOut()
    {
        // 3 x 2: the left 2 x 2 block averages to level 1's only pixel; the third column is left out.
        byte[] px =
        [
            0, 0, 0, 0,        100, 10, 200, 255,   255, 255, 255, 255,
            200, 20, 100, 255,  101, 11, 0, 0,      255, 255, 255, 255,
        ];
        var chain = MipChain.Build(px, 3, 2, out int levels);
        Assert.Equal(2, levels);
        // Level 0 is 3 * 2 * 4 = 24 bytes, so level 1 starts at byte 24. Its alpha is the rounding
        // case: (0 + 255 + 255 + 0) / 4 = 127.5 becomes 128.
        Assert.Equal(px, chain[..24]);
        // (0+100+200+101+2)/4 and so on, rounded to nearest.
        Assert.Equal(new byte[] { 100, 10, 75, 128 }, chain[24..]);
    }

    [Fact]
    public void ASideOfOnePixel_IsReadTwice_SoAColumnKeepsItsColours()
    {
        // There is no second column to average with, so each pixel counts twice: the first channel
        // is (10 + 10 + 50 + 50) / 4 = 30. Taking the missing column as zero would give 15 and
        // darken the level.
        byte[] px = [10, 20, 30, 40, 50, 60, 70, 80];
        var chain = MipChain.Build(px, 1, 2, out _);
        Assert.Equal(new byte[] { 30, 40, 50, 60 }, chain[8..]);
    }

    [Theory]
    [InlineData(0, 4, 0, "no pixels")]
    [InlineData(2, 2, 15, "has 16 bytes, not 15")]
    public void BadImage_IsRefusedWithWhatIsWrong(int width, int height, int bytes, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[bytes], width, height, out _));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AFileTexture_IsDecodedOnce_AheadOrWhenTaken()
    {
        var dir = Directory.CreateTempSubdirectory("lamplit-teximg-");
        try
        {
            string path = Path.Combine(dir.FullName, "red.png");
            WritePng(path, 6, 4, new Raylib_cs.Color(200, 10, 10, 255));
            var images = new TextureImages();
            var ahead = new Texture { Name = "red", FilePath = path };
            images.PrepareAhead([ahead]);
            var first = images.Take(ahead);
            Assert.Null(first.Error);
            // 6x4 halves to 3x2 and then 1x1, which makes 3 levels. The last 4 bytes of Levels are
            // the 1x1 level, and the mean of one flat colour is that colour.
            Assert.Equal((6, 4, 3), (first.Width, first.Height, first.Mipmaps));
            Assert.Equal(new byte[] { 200, 10, 10, 255 }, first.Levels![^4..]);
            // The same object must come back, which shows that a second Take does not decode the
            // file again.
            Assert.Same(first, images.Take(ahead));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void PixelsMadeInCode_AreMadeAgainWhenTheyChange()
    {
        var images = new TextureImages();
        var t = Texture.FromPixels("grey", 2, 2, Enumerable.Repeat((byte)40, 16).ToArray());
        var before = images.Take(t);
        Assert.Equal(new byte[] { 40, 40, 40, 40 }, before.Levels![16..]);
        // The first image is already held by now, so this change must make it out of date.
        // Otherwise PrepareAhead and Take would go on giving the grey pixels.
        t.SetPixels(Enumerable.Repeat((byte)200, 16).ToArray());
        images.PrepareAhead([t]);
        var after = images.Take(t);
        Assert.NotSame(before, after);
        Assert.Equal(new byte[] { 200, 200, 200, 200 }, after.Levels![16..]);
    }

    [Fact]
    public void ATextureThatCannotBeRead_SaysWhichAndWhere()
    {
        var dir = Directory.CreateTempSubdirectory("lamplit-teximg-");
        try
        {
            string missing = Path.Combine(dir.FullName, "gone.png");
            string notImage = Path.Combine(dir.FullName, "text.png");
            File.WriteAllText(notImage, "not a picture");
            var images = new TextureImages();
            var cases = new (Texture Texture, string[] Said)[]
            {
                (new Texture { Name = "gone", FilePath = missing }, ["'gone'", "not found", missing]),
                (new Texture { Name = "text", FilePath = notImage }, ["'text'", "could not be loaded", notImage]),
                (new Texture { Name = "empty" }, ["'empty'", "neither pixels nor a file"]),
                (Texture.FromEncoded("junk", [1, 2, 3], ".png"), ["'junk'", "could not be loaded"]),
            };
            // The bad textures go through PrepareAhead together, so a failure must not escape as
            // an exception here. It has to wait in the image's Error until Take, with Levels null.
            images.PrepareAhead(cases.Select(c => c.Texture));
            foreach (var (texture, said) in cases)
            {
                var image = images.Take(texture);
                Assert.Null(image.Levels);
                foreach (var s in said) Assert.Contains(s, image.Error);
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    private static void WritePng(string path, int width, int height, Raylib_cs.Color color)
    {
        var img = Raylib_cs.Raylib.GenImageColor(width, height, color);
        try { Assert.True(Raylib_cs.Raylib.ExportImage(img, path)); }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }
}
