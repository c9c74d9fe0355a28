using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Lamplit.Raylib;

/// <summary>
/// The glyphs of one font file rasterised at <see cref="BaseSize"/> pixels onto texture pages that fill shelf by
/// shelf. Adding code points rasterises only those (a new page is opened when one is full); glyphs already on a
/// page are never drawn again. Drawing places a glyph as raylib's own text drawing does. Needs an open window.
/// </summary>
public sealed unsafe class GlyphAtlas
{
    /// <summary>Pixel size glyphs are rasterised at; drawing scales them.</summary>
    public const int BaseSize = 48;

    /// <summary>Width and height of a page in pixels.</summary>
    public const int PageSize = 1024;

    // Blank pixels around each glyph, so that filtering never reads a neighbour.
    private const int Padding = 2;

    private readonly record struct Glyph(int Page, Rectangle Rec, float OffsetX, float OffsetY);

    private readonly byte* fileData;
    private readonly int fileSize;
    private readonly List<Texture2D> pages = new();
    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly List<int> pending = new();
    private byte[] pixels = new byte[4 * 64 * 64];
    private int shelfX, shelfY, shelfHeight;
    private bool everAdded;

    private GlyphAtlas(byte* data, int size)
    {
        fileData = data;
        fileSize = size;
    }

    /// <summary>Reads the font file (TTF or OTF); null when it cannot be read.</summary>
    public static GlyphAtlas? Open(string path)
    {
        int size = 0;
        var data = Raylib_cs.Raylib.LoadFileData(path, ref size);
        if (data is null || size <= 0) return null;
        var atlas = new GlyphAtlas(data, size);
        // A file raylib cannot rasterise gives no glyphs: refuse it here rather than at every draw.
        if (!atlas.Add([(int)'A'])) { atlas.Unload(); return null; }
        return atlas;
    }

    /// <summary>Glyphs on the pages.</summary>
    public int GlyphCount => glyphs.Count;

    /// <summary>Pages opened so far.</summary>
    public int PageCount => pages.Count;

    /// <summary>The slowest addition after the first, in stopwatch ticks, and how many glyphs it added.</summary>
    public long SlowestAddTicks { get; private set; }

    /// <inheritdoc cref="SlowestAddTicks"/>
    public int SlowestAddCount { get; private set; }

    /// <summary>Whether <paramref name="codepoint"/> is on a page.</summary>
    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>Adds the code points from <paramref name="first"/> up to before <paramref name="end"/>.</summary>
    public void AddRange(int first, int end)
    {
        pending.Clear();
        for (int c = first; c < end; c++) if (!glyphs.ContainsKey(c)) pending.Add(c);
        Add(pending);
    }

    /// <summary>Adds those of <paramref name="codepoints"/> not on a page yet.</summary>
    public void AddMissing(IEnumerable<int> codepoints)
    {
        pending.Clear();
        foreach (var c in codepoints) if (!glyphs.ContainsKey(c)) pending.Add(c);
        Add(pending);
    }

    private bool Add(List<int> codepoints)
    {
        if (codepoints.Count == 0) return true;
        using var cost = StartCosts.Begin(StartCost.GlyphPages);
        long start = Stopwatch.GetTimestamp();
        var cps = codepoints.ToArray();
        GlyphInfo* info;
        using (StartCosts.Begin(StartCost.GlyphRasterise, gpu: false))
            fixed (int* p = cps) info = Raylib_cs.Raylib.LoadFontData(fileData, fileSize, BaseSize, p, cps.Length, FontType.Default);
        if (info is null) return false;
        try
        {
            for (int i = 0; i < cps.Length; i++) Place(cps[i], info[i]);
        }
        finally { Raylib_cs.Raylib.UnloadFontData(info, cps.Length); }
        long took = Stopwatch.GetTimestamp() - start;
        if (everAdded && took > SlowestAddTicks) { SlowestAddTicks = took; SlowestAddCount = cps.Length; }
        everAdded = true;
        return true;
    }

    private void Place(int codepoint, in GlyphInfo g)
    {
        var img = g.Image;
        int w = Math.Max(0, img.Width), h = Math.Max(0, img.Height);
        if (w + 2 * Padding > PageSize || h + 2 * Padding > PageSize) return; // larger than a page: not drawn
        int sw = w + 2 * Padding, sh = h + 2 * Padding;
        if (pages.Count == 0 || shelfX + sw > PageSize)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (pages.Count == 0 || shelfY + sh > PageSize) NewPage();
        var rec = new Rectangle(shelfX + Padding, shelfY + Padding, w, h);
        shelfX += sw;
        shelfHeight = Math.Max(shelfHeight, sh);
        if (w > 0 && h > 0 && img.Data is not null && Upload(pages[^1], rec, img, w, h) is false) return;
        glyphs[codepoint] = new Glyph(pages.Count - 1, rec, g.OffsetX, g.OffsetY);
    }

    // A page is made without pixels (filling 4 MB only to upload it costs more than all its glyphs): each glyph is
    // uploaded with its blank border, and nothing outside a glyph's border is ever drawn.
    private void NewPage()
    {
        uint id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        pages.Add(tex);
        shelfX = shelfY = shelfHeight = 0;
    }

    // Glyph bitmaps are coverage (grey, or grey with alpha): drawn as white with that coverage as alpha, inside a
    // border of clear white.
    private bool Upload(Texture2D page, Rectangle rec, Image img, int w, int h)
    {
        int stride = img.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => 0,
        };
        if (stride == 0) return false;
        int pw = w + 2 * Padding, ph = h + 2 * Padding, n = pw * ph;
        if (pixels.Length < 4 * n) pixels = new byte[4 * n];
        for (int i = 0; i < n; i++) { pixels[4 * i] = pixels[4 * i + 1] = pixels[4 * i + 2] = 255; pixels[4 * i + 3] = 0; }
        var src = (byte*)img.Data;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                pixels[4 * ((y + Padding) * pw + x + Padding) + 3] = stride == 1 ? src[i] : src[2 * i + 1];
            }
        Raylib_cs.Raylib.UpdateTextureRec(page, new Rectangle(rec.X - Padding, rec.Y - Padding, pw, ph), new ReadOnlySpan<byte>(pixels, 0, 4 * n));
        return true;
    }

    /// <summary>
    /// Draws <paramref name="codepoint"/> at <paramref name="size"/> pixels with its box's top-left at
    /// <paramref name="pos"/>, adding it first when it is not on a page. A code point the font lacks draws its
    /// missing-glyph shape, as raylib does.
    /// </summary>
    public void Draw(int codepoint, Vector2 pos, float size, RColor tint)
    {
        if (!glyphs.TryGetValue(codepoint, out var g))
        {
            pending.Clear();
            pending.Add(codepoint);
            Add(pending);
            if (!glyphs.TryGetValue(codepoint, out g)) return;
        }
        if (g.Rec.Width <= 0 || g.Rec.Height <= 0) return;
        float scale = size / BaseSize;
        var src = new Rectangle(g.Rec.X - Padding, g.Rec.Y - Padding, g.Rec.Width + 2 * Padding, g.Rec.Height + 2 * Padding);
        var dst = new Rectangle(pos.X + (g.OffsetX - Padding) * scale, pos.Y + (g.OffsetY - Padding) * scale, src.Width * scale, src.Height * scale);
        Raylib_cs.Raylib.DrawTexturePro(pages[g.Page], src, dst, Vector2.Zero, 0, tint);
    }

    /// <summary>Releases the pages and the font file.</summary>
    public void Unload()
    {
        foreach (var p in pages) Raylib_cs.Raylib.UnloadTexture(p);
        pages.Clear();
        glyphs.Clear();
        if (fileData is not null) Raylib_cs.Raylib.UnloadFileData(fileData);
    }
}
