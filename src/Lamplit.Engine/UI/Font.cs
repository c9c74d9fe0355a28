namespace Lamplit.Engine;

/// <summary>
/// A TrueType or OpenType font for text labels. The engine reads its metrics (character map, advances, line
/// height) so that text is laid out the same with or without a window; the backend rasterises the glyphs.
/// A character the font lacks is drawn with the first font of <see cref="Fallbacks"/> that has it, then with the
/// runtime-wide fallbacks of <see cref="UIFonts"/>; when none has it, with this font's missing-glyph box.
/// </summary>
public sealed class Font : DataAsset
{
    private readonly HashSet<int> used = new();
    private FontMetrics? metrics;

    /// <summary>The absolute path of the font file, or null for the built-in fixed-width metrics.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The bold face used for bold runs; null: the backend thickens this face.</summary>
    public Font? Bold { get; set; }

    /// <summary>Fonts tried in order for characters this font lacks.</summary>
    public List<Font> Fallbacks { get; } = new();

    /// <summary>Code points laid out with this font so far (the backend rasterises these).</summary>
    public IReadOnlyCollection<int> UsedCodepoints => used;

    /// <summary>Changes whenever <see cref="UsedCodepoints"/> grows.</summary>
    public int CodepointsVersion { get; private set; }

    internal FontMetrics? Metrics => metrics;

    /// <summary>Font units per em (1000 for the built-in metrics).</summary>
    public int UnitsPerEm => metrics?.UnitsPerEm ?? 1000;

    /// <summary>Ascent above the baseline as a fraction of the font size.</summary>
    public float Ascent => metrics is null ? 0.8f : metrics.Ascender / (float)metrics.UnitsPerEm;

    /// <summary>Descent below the baseline as a (negative) fraction of the font size.</summary>
    public float Descent => metrics is null ? -0.2f : metrics.Descender / (float)metrics.UnitsPerEm;

    /// <summary>The distance between baselines as a fraction of the font size.</summary>
    public float LineHeight => metrics is null ? 1.2f : (metrics.Ascender - metrics.Descender + metrics.LineGap) / (float)metrics.UnitsPerEm;

    /// <summary>True when the font has a glyph for <paramref name="codepoint"/> (the built-in metrics cover everything).</summary>
    public bool HasGlyph(int codepoint) => metrics is null || metrics.Has(codepoint);

    /// <summary>The advance of a code point as a fraction of the font size.</summary>
    public float AdvanceOf(int codepoint)
    {
        if (metrics is null) return 0.55f;
        return metrics.Advance(metrics.GlyphOf(codepoint)) / (float)metrics.UnitsPerEm;
    }

    /// <summary>
    /// Loads a font file. A file named like it with "-Bold" before the extension, in the same folder, becomes its
    /// <see cref="Bold"/> face. Throws <see cref="InvalidDataException"/> naming the file when it is not a usable font.
    /// </summary>
    /// <remarks>
    /// With <paramref name="within"/> given, the bold face is taken only when it is a plain file inside that folder.
    /// Only plain files of at most <see cref="MaxFileBytes"/> are read.
    /// </remarks>
    public static Font FromFile(string path, string? within = null)
    {
        var font = Read(path);
        var boldPath = Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-Bold" + Path.GetExtension(path));
        if (!Path.GetFileNameWithoutExtension(path).EndsWith("-Bold", StringComparison.Ordinal) && File.Exists(boldPath))
        {
            if (within is not null && SafeFiles.CheckRegularInside(boldPath, within, out _, out _) != FileRefusal.None)
                throw new InvalidDataException($"font '{boldPath}': not a plain file inside '{within}' (a link that leads out, a pipe or a device)");
            font.Bold = Read(boldPath);
        }
        return font;
    }

    /// <summary>The largest font file read.</summary>
    public const long MaxFileBytes = 64L << 20;

    private static Font Read(string path)
    {
        byte[] data;
        try { data = SafeFiles.ReadRegular(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"font '{path}': cannot read the file: {e.Message}", e);
        }
        try
        {
            return new Font { Name = Path.GetFileNameWithoutExtension(path), FilePath = Path.GetFullPath(path), metrics = FontMetrics.Parse(data) };
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"font '{path}': {e.Message}", e);
        }
    }

    /// <summary>A font with built-in fixed-width metrics and no file (text is measured, the backend draws its own face).</summary>
    public static Font Builtin(string name = "builtin") => new() { Name = name };

    internal void NoteUsed(int codepoint)
    {
        if (used.Add(codepoint)) CodepointsVersion++;
    }
}
