using Raylib_cs;
using EngineFont = Lamplit.Engine.Font;
using Logger = Lamplit.Engine.Logger;
using RFont = Raylib_cs.Font;

namespace Lamplit.Raylib;

/// <summary>
/// Rasterised copies of the engine's fonts. A font is loaded with the printable ASCII and Latin-1 ranges and
/// every code point laid out with it so far; when layouts bring new ones, it is loaded again (at text-set time,
/// not every frame). Fonts without a file, or that fail to load, draw with raylib's built-in face.
/// </summary>
internal sealed class GpuFonts
{
    /// <summary>Pixel size glyphs are rasterised at; drawing scales them.</summary>
    public const int BaseSize = 48;

    private sealed class Entry { public RFont Gpu; public int Version = -1; public bool Valid; public bool Failed; }

    private readonly Dictionary<EngineFont, Entry> cache = new(ReferenceEqualityComparer.Instance);
    private readonly Logger log;

    public GpuFonts(Logger log) => this.log = log;

    public RFont Get(EngineFont font)
    {
        if (font.FilePath is null) return Raylib_cs.Raylib.GetFontDefault();
        if (!cache.TryGetValue(font, out var e)) cache[font] = e = new Entry();
        if (e.Failed) return Raylib_cs.Raylib.GetFontDefault();
        if (e.Version != font.CodepointsVersion) Load(font, e);
        return e.Valid ? e.Gpu : Raylib_cs.Raylib.GetFontDefault();
    }

    private void Load(EngineFont font, Entry e)
    {
        e.Version = font.CodepointsVersion;
        var set = new SortedSet<int>(font.UsedCodepoints);
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 160; c < 256; c++) set.Add(c);
        var cps = set.ToArray();
        if (e.Valid) { Raylib_cs.Raylib.UnloadFont(e.Gpu); e.Valid = false; }
        var f = Raylib_cs.Raylib.LoadFontEx(font.FilePath!, BaseSize, cps, cps.Length);
        if (!Raylib_cs.Raylib.IsFontValid(f) || f.Texture.Id == 0)
        {
            e.Failed = true;
            log.Warning($"font '{font.Name}' could not be rasterised from {font.FilePath}; text falls back to the built-in face");
            return;
        }
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        e.Gpu = f;
        e.Valid = true;
    }

    public void Unload()
    {
        foreach (var e in cache.Values) if (e.Valid) Raylib_cs.Raylib.UnloadFont(e.Gpu);
        cache.Clear();
    }
}
