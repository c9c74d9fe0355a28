using System.Globalization;

namespace Lamplit.Engine;

/// <summary>
/// The laid-out form of a label's whole text: every drawn character with its place. Laying out the whole text
/// once and showing only the first <see cref="TextLabel.maxVisibleCharacters"/> means that revealing characters
/// never moves the ones already shown. Markup understood when rich text is on: <c>&lt;b&gt;...&lt;/b&gt;</c>
/// (bold) and <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> or <c>&lt;color=name&gt;</c> (white, black,
/// grey, red, green, blue, yellow, cyan, magenta, orange) closed by <c>&lt;/color&gt;</c>; tags nest and are written
/// without spaces. Tags are not counted as characters; anything else in angle brackets is shown as written. Every other code point counts
/// as one character, spaces and line breaks included. Lines wrap at spaces (a word wider than the line is
/// broken between characters, keeping closing marks such as "。" off the start of a line and opening ones such as
/// "「" off its end); "\n" breaks a line.
/// </summary>
public sealed class TextLayout
{
    private LayoutGlyph[] glyphs = new LayoutGlyph[16];
    private Item[] items = new Item[16];
    private int[] lineStarts = new int[4];
    private readonly List<Color> colorStack = new();

    private struct Item
    {
        public int Codepoint;
        public Font Face;
        public bool FakeBold;
        public float Advance;
        public Color Color;
        public bool HasColor;
        public int CharIndex;
        public float X;
    }

    /// <summary>The drawn characters in text order (whitespace has no entry).</summary>
    public ReadOnlySpan<LayoutGlyph> Glyphs => glyphs.AsSpan(0, GlyphCount);

    public int GlyphCount { get; private set; }

    /// <summary>The number of counted characters: code points outside markup tags.</summary>
    public int CharacterCount { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>Distance between baselines, canvas units.</summary>
    public float LineHeight { get; private set; }

    /// <summary>The width of the widest line, canvas units.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines, canvas units.</summary>
    public float Height => LineCount * LineHeight;

    /// <summary>The text without its markup tags.</summary>
    public string PlainText { get; private set; } = "";

    // What the layout was made from, to know when it must be made again.
    internal string? srcText;
    internal Font? srcFont;
    internal float srcSize, srcWidth, srcHeight, srcSpacing;
    internal TextAlignment srcAlign;
    internal bool srcWrap, srcRich;
    internal int srcFallbackCount, srcOwnFallbackCount;

    // A fallback font added later (a translation's fonts arrive at start) makes the text be laid out again.
    internal bool Matches(string text, Font font, float size, TextAlignment align, bool wrap, bool rich, float spacing, float width, float height, int fallbacks) =>
        ReferenceEquals(srcText, text) && ReferenceEquals(srcFont, font) && srcSize == size && srcAlign == align && srcWrap == wrap
        && srcRich == rich && srcSpacing == spacing && srcWidth == width && srcHeight == height && srcFallbackCount == fallbacks
        && srcOwnFallbackCount == font.Fallbacks.Count;

    /// <summary>Lays out <paramref name="text"/> in a rectangle of the given size (canvas units).</summary>
    internal void Build(string text, Font font, float size, TextAlignment align, bool wrap, bool rich, float spacing, float width, float height, List<Font> globalFallbacks)
    {
        srcText = text; srcFont = font; srcSize = size; srcAlign = align; srcWrap = wrap; srcRich = rich; srcSpacing = spacing;
        srcWidth = width; srcHeight = height; srcFallbackCount = globalFallbacks.Count; srcOwnFallbackCount = font.Fallbacks.Count;

        int n = Parse(text, font, size, rich, globalFallbacks);
        CharacterCount = n;
        BreakLines(n, wrap && width > 0, width);
        Place(n, font, size, align, spacing, width, height);
    }

    private int Parse(string text, Font font, float size, bool rich, List<Font> globalFallbacks)
    {
        colorStack.Clear();
        int bold = 0, count = 0;
        var plain = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length;)
        {
            char c = text[i];
            if (rich && c == '<' && TryTag(text, i, ref bold, out int tagEnd)) { i = tagEnd; continue; }
            int cp = c;
            int len = 1;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(c, text[i + 1]); len = 2; }
            plain.Append(text, i, len);
            i += len;

            var face = Pick(font, cp, globalFallbacks);
            bool fake = false;
            if (bold > 0)
            {
                if (face.Bold is { } b) face = b;
                else fake = true;
            }
            float adv = cp switch
            {
                '\n' or '\r' => 0,
                '\t' => face.AdvanceOf(' ') * 4 * size,
                < 0x20 => 0,
                _ => face.AdvanceOf(cp) * size,
            };
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count] = new Item
            {
                Codepoint = cp, Face = face, FakeBold = fake, Advance = adv, CharIndex = count,
                HasColor = colorStack.Count > 0, Color = colorStack.Count > 0 ? colorStack[^1] : default,
            };
            count++;
        }
        PlainText = plain.ToString();
        return count;
    }

    private static Font Pick(Font main, int cp, List<Font> global)
    {
        if (cp < 0x20 || main.HasGlyph(cp)) return main;
        foreach (var f in main.Fallbacks) if (f.HasGlyph(cp)) return f;
        foreach (var f in global) if (f.HasGlyph(cp)) return f;
        return main;
    }

    private bool TryTag(string text, int at, ref int bold, out int end)
    {
        end = text.IndexOf('>', at + 1);
        if (end < 0 || end - at > 40) return false;
        // A tag is written exactly, with no spaces: "a < b > c" is text, not a bold " b ".
        var tag = text.AsSpan(at + 1, end - at - 1);
        end++;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (bold > 0) bold--; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colorStack.Count > 0) colorStack.RemoveAt(colorStack.Count - 1); return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && ParseColor(tag[6..].Trim('"').Trim('\''), out var col))
        {
            colorStack.Add(col);
            return true;
        }
        return false;
    }

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool ParseColor(ReadOnlySpan<char> s, out Color color)
    {
        color = Color.White;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
            if (hex.Length == 6) v = v << 8 | 0xFF;
            color = new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        Color? named = s.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White, "black" => Color.Black, "grey" or "gray" => Color.Grey,
            "red" => new Color(1, 0, 0), "green" => new Color(0, 1, 0), "blue" => new Color(0, 0, 1),
            "yellow" => new Color(1, 0.92f, 0.016f), "cyan" => new Color(0, 1, 1), "magenta" => new Color(1, 0, 1),
            "orange" => new Color(1, 0.5f, 0),
            _ => null,
        };
        if (named is null) return false;
        color = named.Value;
        return true;
    }

    private void BreakLines(int n, bool wrap, float width)
    {
        int lines = 0;
        void Start(int at)
        {
            if (lines == lineStarts.Length) Array.Resize(ref lineStarts, lineStarts.Length * 2);
            lineStarts[lines++] = at;
        }
        Start(0);
        int lineStart = 0, lastBreak = -1;
        float x = 0;
        for (int k = 0; k < n; k++)
        {
            int cp = items[k].Codepoint;
            if (cp == '\n')
            {
                items[k].X = x;
                lineStart = k + 1; lastBreak = -1; x = 0;
                Start(lineStart);
                continue;
            }
            float adv = items[k].Advance;
            if (wrap && cp != ' ' && k > lineStart && x + adv > width + 0.001f)
            {
                int at = lastBreak > lineStart ? lastBreak : k;
                // Broken between characters (Japanese has no spaces): a closing mark does not start the new line and
                // an opening one does not end the old, as Japanese is set; the break moves back before them.
                // Where no place keeps the rule (a run of closing marks), the line breaks where it is full.
                if (at == k)
                {
                    int back = k;
                    while (back - 1 > lineStart && BadBreak(back)) back--;
                    if (!BadBreak(back)) at = back;
                }
                lineStart = at;
                lastBreak = -1;
                Start(lineStart);
                x = 0;
                for (int j = lineStart; j < k; j++) { items[j].X = x; x += items[j].Advance; }
            }
            items[k].X = x;
            x += adv;
            if (cp == ' ' || cp == '\t') lastBreak = k + 1;
        }
        LineCount = lines;
    }

    // Marks that do not begin a line: closing brackets and quotes, stops and commas, small kana, the long vowel mark
    // (the wide ones; the ASCII ones are tested by value below).
    private const string NoStart = "、。，．・：；？！ー…‥）］｝〕〉》」』】〙〗〟’”ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ々〻";

    // Marks that do not end a line: opening brackets and quotes (the wide ones; the ASCII ones are tested by value below).
    private const string NoEnd = "（［｛〔〈《「『【〘〖〝‘“";

    private static bool NoLineStart(int cp) => cp is > 0x2000 and <= 0xFFFF && NoStart.Contains((char)cp) || cp is ')' or ']' or '}' or ',' or '.' or '!' or '?';

    private bool BadBreak(int at) => NoLineStart(items[at].Codepoint) || NoLineEnd(items[at - 1].Codepoint);

    private static bool NoLineEnd(int cp) => cp is > 0x2000 and <= 0xFFFF && NoEnd.Contains((char)cp) || cp is '(' or '[' or '{';

    private void Place(int n, Font font, float size, TextAlignment align, float spacing, float width, float height)
    {
        LineHeight = font.LineHeight * size * spacing;
        float top = (int)align switch
        {
            <= 2 => 0,
            <= 5 => (height - LineCount * LineHeight) / 2,
            _ => height - LineCount * LineHeight,
        };
        int h = (int)align % 3;
        float ascent = font.Ascent * size;
        if (glyphs.Length < n) Array.Resize(ref glyphs, Math.Max(n, glyphs.Length * 2));
        int g = 0;
        Width = 0;
        for (int line = 0; line < LineCount; line++)
        {
            int from = lineStarts[line];
            int to = line + 1 < LineCount ? lineStarts[line + 1] : n;
            // The width that counts for alignment leaves out trailing spaces and the line break.
            float lineWidth = 0;
            for (int k = from; k < to; k++)
            {
                int cp = items[k].Codepoint;
                if (cp is ' ' or '\t' or '\n' or '\r') continue;
                lineWidth = Math.Max(lineWidth, items[k].X + items[k].Advance);
            }
            Width = Math.Max(Width, lineWidth);
            float offset = h switch { 0 => 0, 1 => (width - lineWidth) / 2, _ => width - lineWidth };
            float baseline = top + line * LineHeight + ascent;
            for (int k = from; k < to; k++)
            {
                ref var it = ref items[k];
                if (it.Codepoint <= 0x20) continue;
                it.Face.NoteUsed(it.Codepoint);
                glyphs[g++] = new LayoutGlyph(it.Codepoint, it.Face, it.FakeBold, offset + it.X, baseline, size, it.Color, it.HasColor, it.CharIndex);
            }
        }
        GlyphCount = g;
    }
}
