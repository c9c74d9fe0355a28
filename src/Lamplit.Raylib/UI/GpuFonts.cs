using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using EngineFont = Lamplit.Engine.Font;
using Logger = Lamplit.Engine.Logger;
using RColor = Raylib_cs.Color;

namespace Lamplit.Raylib;

/// <summary>
/// Rasterised copies of the engine's fonts, each a <see cref="GlyphAtlas"/> that grows: the printable ASCII and
/// Latin-1 ranges first, then each code point the first time a layout uses it (at text-set time when the font
/// says it has new ones, else when it is drawn), without rasterising the others again. Fonts without a file, or
/// that fail to load, draw with raylib's built-in face.
/// </summary>
internal sealed class GpuFonts
{
    /// <summary>Pixel size glyphs are rasterised at; drawing scales them.</summary>
    public const int BaseSize = GlyphAtlas.BaseSize;

    private sealed class Entry { public GlyphAtlas? Atlas; public int Version = -1; public bool Failed; }

    private readonly Dictionary<EngineFont, Entry> cache = new(ReferenceEqualityComparer.Instance);
    private readonly Logger log;

    public GpuFonts(Logger log) => this.log = log;

    /// <summary>Draws one glyph of <paramref name="font"/> at <paramref name="size"/> pixels (raylib's line-box size), top-left at <paramref name="pos"/>.</summary>
    public void Draw(EngineFont font, int codepoint, Vector2 pos, float size, RColor tint)
    {
        var atlas = Atlas(font);
        if (atlas is null) Raylib_cs.Raylib.DrawTextCodepoint(Raylib_cs.Raylib.GetFontDefault(), codepoint, pos, size, tint);
        else atlas.Draw(codepoint, pos, size, tint);
    }

    private GlyphAtlas? Atlas(EngineFont font)
    {
        if (font.FilePath is null) return null;
        if (!cache.TryGetValue(font, out var e)) cache[font] = e = new Entry();
        if (e.Failed) return null;
        if (e.Atlas is null)
        {
            e.Atlas = GlyphAtlas.Open(font.FilePath);
            if (e.Atlas is null)
            {
                e.Failed = true;
                log.Warning($"font '{font.Name}' could not be rasterised from {font.FilePath}; text falls back to the built-in face");
                return null;
            }
            e.Atlas.AddRange(32, 127);
            e.Atlas.AddRange(160, 256);
        }
        if (e.Version != font.CodepointsVersion)
        {
            e.Version = font.CodepointsVersion;
            e.Atlas.AddMissing(font.UsedCodepoints);
        }
        return e.Atlas;
    }

    /// <summary>One line for the timing log: glyphs, pages and the slowest addition.</summary>
    public string Summary()
    {
        int glyphs = 0, pages = 0;
        double slowest = 0;
        int slowestCount = 0;
        foreach (var e in cache.Values)
        {
            if (e.Atlas is not { } a) continue;
            glyphs += a.GlyphCount;
            pages += a.PageCount;
            if (a.SlowestAddTicks * 1000.0 / Stopwatch.Frequency > slowest) { slowest = a.SlowestAddTicks * 1000.0 / Stopwatch.Frequency; slowestCount = a.SlowestAddCount; }
        }
        return FormattableString.Invariant($"glyph atlases: {glyphs} glyphs on {pages} pages; slowest addition after the first {slowest:0.000} ms ({slowestCount} glyphs)");
    }

    public void Unload()
    {
        foreach (var e in cache.Values) e.Atlas?.Unload();
        cache.Clear();
    }
}
