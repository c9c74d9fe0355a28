/*
 * Turns the raw bytes of a font file into a few vertical measures, one advance per glyph and a
 * code point to glyph dictionary. Parse is the way in: it finds the tables through the file's
 * directory, reads the numbers, has ReadCmap build the dictionary, and hands everything to the
 * private constructor. Reads go through Reader, which throws InvalidDataException when one would
 * leave the data; Font catches that and adds the file's path. The values stay in font units, and
 * Font divides them by UnitsPerEm.
 */
namespace Lamplit.Engine;

/// <summary>
/// The measurements of a TrueType or OpenType font that text layout needs: the character map, advance widths
/// and the vertical metrics. Read from the font file's cmap, hmtx, hhea, head and maxp tables; glyph outlines
/// are left to the backend that draws.
/// </summary>
internal sealed class FontMetrics
{
    private readonly Dictionary<int, ushort> cmap;
    private readonly ushort[] advances;

    private FontMetrics(int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, ushort> cmap, ushort[] advances)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.cmap = cmap;
        this.advances = advances;
    }

    public int UnitsPerEm { get; }
    /// <summary>Height above the baseline, font units (positive).</summary>
    public int Ascender { get; }
    /// <summary>Depth below the baseline, font units (negative).</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount => advances.Length;
    public int MappedCount => cmap.Count;

    /// <summary>The glyph of a code point, or 0 (the missing glyph) when the font has none.</summary>
    public int GlyphOf(int codepoint) => cmap.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>
    /// A format 12 map can store glyph 0 for a code point, so being in the dictionary is not
    /// enough.
    /// </summary>
    public bool Has(int codepoint) => cmap.TryGetValue(codepoint, out var g) && g != 0;

    /// <summary>The advance width of a glyph in font units.</summary>
    public int Advance(int glyph) => advances.Length == 0 ? UnitsPerEm / 2 : advances[Math.Clamp(glyph, 0, advances.Length - 1)];

    /// <summary>Parses font data; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static FontMetrics Parse(byte[] data)
    {
        var r = new Reader(data);
        uint fontOffset = 0;
        if (data.Length >= 4 && r.U32(0) == 0x74746366) // 'ttcf': a collection, use its first font
        {
            if (r.U32(8) == 0) throw new InvalidDataException("the font collection holds no fonts");
            fontOffset = r.U32(12);
        }
        uint version = r.U32(fontOffset);
        if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F)
            throw new InvalidDataException("not a TrueType or OpenType font (unknown file signature)");
        int numTables = r.U16(fontOffset + 4);
        // Zero marks a table as not found; a real table can't start there, because the file header
        // does.
        uint head = 0, hhea = 0, hmtx = 0, maxp = 0, cmapAt = 0;
        for (int i = 0; i < numTables; i++)
        {
            uint rec = fontOffset + 12 + (uint)i * 16;
            uint tag = r.U32(rec);
            // Table offsets count from the start of the file, even inside a collection, so
            // fontOffset is not added.
            uint off = r.U32(rec + 8);
            switch (tag)
            {
                case 0x68656164: head = off; break; // head
                case 0x68686561: hhea = off; break; // hhea
                case 0x686D7478: hmtx = off; break; // hmtx
                case 0x6D617870: maxp = off; break; // maxp
                case 0x636D6170: cmapAt = off; break; // cmap
            }
        }
        if (head == 0 || hhea == 0 || hmtx == 0 || maxp == 0 || cmapAt == 0)
            throw new InvalidDataException("the font lacks one of the tables head, hhea, hmtx, maxp, cmap");
        int upem = r.U16(head + 18);
        // Also keeps zero out of the divisions by UnitsPerEm in Font.
        if (upem is < 16 or > 16384) throw new InvalidDataException($"the font's units per em ({upem}) are out of range");
        int ascender = r.I16(hhea + 4), descender = r.I16(hhea + 6), lineGap = r.I16(hhea + 8);
        int numHMetrics = r.U16(hhea + 34);
        int numGlyphs = r.U16(maxp + 4);
        // Ensures that adv[numHMetrics - 1] below exists and, since a font with no glyphs fails
        // here too, that the advances are never empty.
        if (numHMetrics == 0 || numHMetrics > numGlyphs) throw new InvalidDataException("the font's horizontal metrics count is invalid");
        var adv = new ushort[numGlyphs];
        // Each full hmtx entry is 4 bytes, the advance first. Glyphs past the last entry repeat
        // its advance: with 3 entries and 5 glyphs, glyphs 3 and 4 take adv[2], already filled
        // because g rises.
        for (int g = 0; g < numGlyphs; g++)
            adv[g] = g < numHMetrics ? r.U16(hmtx + (uint)g * 4) : adv[numHMetrics - 1];
        return new FontMetrics(upem, ascender, descender, lineGap, ReadCmap(r, cmapAt, numGlyphs), adv);
    }

    private static Dictionary<int, ushort> ReadCmap(Reader r, uint at, int numGlyphs)
    {
        int n = r.U16(at + 2);
        // The first Unicode subtable of each format is remembered. Format 12 wins when both exist,
        // as format 4 can't reach beyond U+FFFF; the two are not merged.
        uint best4 = 0, best12 = 0;
        for (int i = 0; i < n; i++)
        {
            uint rec = at + 4 + (uint)i * 8;
            int platform = r.U16(rec), encoding = r.U16(rec + 2);
            uint sub = at + r.U32(rec + 4);
            int format = r.U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && best12 == 0) best12 = sub;
            else if (format == 4 && best4 == 0) best4 = sub;
        }
        var map = new Dictionary<int, ushort>();
        // Groups and segments of a sound map do not overlap, so they cover each code point at most once; a map
        // that claims more is refused before it can cost minutes.
        long budget = 0x110000;
        if (best12 != 0)
        {
            uint groups = r.U32(best12 + 12);
            // Groups skipped in the loop take nothing from the budget, so their number is limited
            // here.
            if (groups > 1_000_000) throw new InvalidDataException("the font's character map is too large");
            for (uint g = 0; g < groups; g++)
            {
                uint p = best12 + 16 + g * 12;
                uint start = r.U32(p), end = r.U32(p + 4), glyph = r.U32(p + 8);
                if (end < start || end > 0x10FFFF) continue;
                budget -= end - start + 1L;
                if (budget < 0) throw new InvalidDataException("the font's character map covers more code points than Unicode has (its groups overlap)");
                // Glyphs rise in step with code points: a group starting at 0x41 with glyph 36
                // gives 0x43 glyph 38. Glyphs the font doesn't have are left out, so Has returns
                // false for them.
                for (uint c = start; c <= end; c++, glyph++)
                    if (glyph < numGlyphs) map[(int)c] = (ushort)glyph;
            }
            return map;
        }
        if (best4 == 0) throw new InvalidDataException("the font has no Unicode character map (format 4 or 12)");
        int segCount = r.U16(best4 + 6) / 2;
        // Four parallel arrays of 16-bit values, with 2 bytes of padding after the first. For 3
        // segments they start at 14, 22, 28 and 34 bytes into the subtable.
        uint ends = best4 + 14, starts = ends + (uint)segCount * 2 + 2, deltas = starts + (uint)segCount * 2, ranges = deltas + (uint)segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = r.U16(ends + (uint)s * 2), start = r.U16(starts + (uint)s * 2);
            int delta = r.I16(deltas + (uint)s * 2);
            uint rangeAt = ranges + (uint)s * 2;
            int rangeOffset = r.U16(rangeAt);
            if (end < start) continue;
            budget -= end - start + 1L;
            if (budget < 0) throw new InvalidDataException("the font's character map covers more code points than Unicode has (its segments overlap)");
            // 0xFFFF only closes the segment list and is not mapped.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: 0xF020 with delta 0x1000 gives glyph 0x20.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts in bytes from its own place in the ranges array: with
                    // offset 8, the third code point of the segment reads at rangeAt + 12.
                    uint gAt = rangeAt + (uint)rangeOffset + (uint)(c - start) * 2;
                    glyph = r.U16(gAt);
                    // Zero means no glyph here; adding delta would turn it into a real one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && glyph < numGlyphs) map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    private readonly struct Reader(byte[] d)
    {
        private void Need(uint at, int n)
        {
            // The subtraction is done in long, so it can't wrap. In 10 bytes, a 2-byte read passes
            // at 8 and fails at 9.
            if (at > (uint)d.Length || d.Length - at < n) throw new InvalidDataException($"the font file is cut short (read at byte {at} of {d.Length})");
        }

        public ushort U16(uint at) { Need(at, 2); return (ushort)(d[at] << 8 | d[at + 1]); }
        /// <summary>
        /// Reinterprets the same bits as signed, as descenders and deltas need: 0xFF38 becomes
        /// -200.
        /// </summary>
        public short I16(uint at) => (short)U16(at);
        public uint U32(uint at) { Need(at, 4); return (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]); }
    }
}
