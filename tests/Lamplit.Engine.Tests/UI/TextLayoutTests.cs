/*
 * Checks how TextLabel turns marked-up text into placed glyphs: tag parsing, wrapping, alignment,
 * font fallbacks, and when a layout is made again. Each test makes labels through Label, starts
 * the fixture and reads GetLayout, whose glyphs carry position, font, colour and character index.
 * Glyph x positions are measured from the label's left edge, so with left alignment a glyph at x =
 * 0 begins a line, and several tests find the lines that way.
 */
using System.Numerics;

namespace Lamplit.Engine.Tests.UI;

public class TextLayoutTests
{
    private static TextLabel Label(UIFixture fx, string text, float w = 400, float h = 200, Font? font = null)
    {
        var l = fx.Rect("Label", 0, 0, w, h).AddComponent<TextLabel>();
        l.font = font ?? UIFixture.DejaVu;
        // The size is fixed at 20, and the tests multiply font metrics by 20 to get layout units.
        l.fontSize = 20;
        l.text = text;
        return l;
    }

    /// <summary>
    /// Spaces and line breaks count as characters but draw nothing. In the second case Hi, a space
    /// and there make 8 characters and 7 glyphs, while the tags add nothing to either.
    /// </summary>
    [Theory]
    [InlineData("Hello", 5, 5)]
    [InlineData("<b>Hi</b> <color=#ff0000>there</color>", 8, 7)]
    [InlineData("<color=red>a</color><color=#00ff0080>b</color>", 2, 2)]
    [InlineData("a <x> b", 7, 5)]            // unknown tags are text
    [InlineData("one\ntwo", 7, 6)]           // the line break counts, it draws nothing
    [InlineData("<b>unclosed", 8, 8)]
    [InlineData("a<", 2, 2)]
    [InlineData("😀!", 2, 2)]               // a surrogate pair is one character
    public void TagsAreNotCounted_EverythingElseIs(string text, int characters, int drawn)
    {
        var fx = new UIFixture();
        var l = Label(fx, text);
        fx.Start();
        var layout = l.GetLayout();
        Assert.Equal(characters, layout.CharacterCount);
        Assert.Equal(characters, l.CharacterCount);
        Assert.Equal(drawn, layout.GlyphCount);
    }

    /// <summary>
    /// Each text comes close to a tag but misses: a space inside the brackets, a four-digit colour,
    /// or no tag name at all.
    /// </summary>
    [Theory]
    [InlineData("a < b > c")]
    [InlineData("if x <b then y> z")]
    [InlineData("<b >spaced</b >")]
    [InlineData("< color=red>a</ color>")]
    [InlineData("<color=#ff00>short</color >")]
    [InlineData("1 <2 and 3> 0, <> and </>")]
    public void AngleBracketsThatAreNoKnownTag_AreShownAsWritten_AndChangeNoStyle(string text)
    {
        var fx = new UIFixture();
        var l = Label(fx, text);
        fx.Start();
        var layout = l.GetLayout();
        Assert.Equal(text, layout.PlainText);
        // Holds because these texts have no surrogate pairs, so one char is one character.
        Assert.Equal(text.Length, layout.CharacterCount);
        foreach (var g in layout.Glyphs.ToArray())
        {
            Assert.Same(UIFixture.DejaVu, g.Font);
            Assert.False(g.HasColor);
        }
    }

    [Fact]
    public void Markup_GivesColoursAndTheBoldFace()
    {
        var fx = new UIFixture();
        var l = Label(fx, "a<b>b</b><color=#ff000080>c</color>d");
        fx.Start();
        var g = l.GetLayout().Glyphs.ToArray();
        Assert.Equal("abcd", string.Concat(g.Select(x => (char)x.Codepoint)));
        Assert.Same(UIFixture.DejaVu, g[0].Font);
        Assert.Same(UIFixture.DejaVu.Bold, g[1].Font);
        Assert.Same(UIFixture.DejaVu, g[2].Font);
        Assert.True(g[2].HasColor);
        // The last two hex digits are the alpha: 0x80 is 128, so 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), g[2].Color);
        Assert.False(g[3].HasColor);
        // Indexes count characters with the tags taken out, so they run on without gaps.
        Assert.Equal([0, 1, 2, 3], g.Select(x => x.CharIndex));
    }

    [Fact]
    public void RevealingCharacters_NeverMovesTheShownOnes_EvenWhenCentredAndWrapped()
    {
        var fx = new UIFixture();
        var l = Label(fx, "The lamp has gone dark for the first time in forty years, and nobody knows why.", w: 220);
        l.alignment = TextAlignment.MiddleCenter;
        fx.Start();
        l.maxVisibleCharacters = 0;
        // Taken with nothing revealed. The comparison covers the whole array at each step, so the
        // limit may not change which glyphs are laid out or where they stand.
        var before = l.GetLayout().Glyphs.ToArray();
        for (int i = 1; i <= l.CharacterCount; i++)
        {
            l.maxVisibleCharacters = i;
            Assert.Equal(before, l.GetLayout().Glyphs.ToArray());
        }
        // Makes sure the text really wraps; on a single line the test would prove much less.
        Assert.True(l.GetLayout().LineCount > 2);
    }

    [Fact]
    public void WordWrap_BreaksAtSpaces_AndBreaksAWordWiderThanTheLine()
    {
        var fx = new UIFixture();
        var words = Label(fx, "aaa bbb ccc ddd", w: 90);
        var longWord = Label(fx, "abcdefghijklmnopqrstuvwxyz", w: 90);
        var noWrap = Label(fx, "aaa bbb ccc ddd", w: 90);
        noWrap.wordWrap = false;
        fx.Start();

        var lw = words.GetLayout();
        Assert.True(lw.LineCount >= 2);
        // The right edge is the glyph's x plus its advance at size 20; the extra 0.01 allows for
        // float rounding.
        foreach (var g in lw.Glyphs) Assert.True(g.X + UIFixture.DejaVu.AdvanceOf(g.Codepoint) * 20 <= 90.01f);
        // Each line starts with the first letter of a word.
        var starts = lw.Glyphs.ToArray().Where(g => g.X == 0).Select(g => (char)g.Codepoint);
        // A space carried over to the start of a line would show up here as a glyph out of place
        // or push the first letter off x = 0.
        Assert.All(starts, c => Assert.Contains(c, "abcd"));

        var ll = longWord.GetLayout();
        Assert.True(ll.LineCount >= 3);
        // The word has no spaces to break at, so it must be split between letters and still keep
        // to the width.
        Assert.True(ll.Width <= 90.01f);

        Assert.Equal(1, noWrap.GetLayout().LineCount);
    }

    /// <summary>
    /// In the first case a plain break after five would start the second line with 。, so お moves
    /// down with it. In the second, 「 may not end a line and 」 may not start one, which makes three
    /// lines. The last case has only closing marks and so no allowed break, and is cut at five.
    /// </summary>
    [Theory]
    // text, how many characters a line holds, the lines
    [InlineData("あいうえお。かきく", 5, "あいうえ|お。かきく")]
    [InlineData("あいうえ「かきくけ」", 5, "あいうえ|「かきく|け」")]
    [InlineData("あいうえお」。かき", 5, "あいうえ|お」。かき")]
    [InlineData("あいうえおかきくけこ", 5, "あいうえお|かきくけこ")]
    [InlineData("。。。。。。。", 5, "。。。。。|。。")]
    public void JapaneseWrap_KeepsClosingMarksOffALinesStart_AndOpeningOnesOffItsEnd(string text, int perLine, string lines)
    {
        var fx = new UIFixture();
        var font = Font.Builtin("cjk");
        float advance = font.AdvanceOf('あ') * 20;
        // The half unit absorbs rounding, so exactly perLine characters fit, and it is far too
        // little for one more.
        var l = Label(fx, text, w: advance * perLine + 0.5f, font: font);
        fx.Start();
        var layout = l.GetLayout();
        var shown = new System.Text.StringBuilder();
        for (int i = 0; i < layout.Glyphs.Length; i++)
        {
            if (i > 0 && layout.Glyphs[i].X == 0) shown.Append('|');
            shown.Append((char)layout.Glyphs[i].Codepoint);
        }
        Assert.Equal(lines, shown.ToString());
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.LowerRight, 1f, 1f)]
    public void Alignment_PlacesTheLinesInTheRectangle(TextAlignment a, float fx01, float fy01)
    {
        var fx = new UIFixture();
        var l = Label(fx, "Mina", w: 300, h: 100);
        l.alignment = a;
        fx.Start();
        var layout = l.GetLayout();
        float left = layout.Glyphs[0].X;
        // The free width is shared out by the fraction: none to the left, half for centre, all of
        // it for right.
        Assert.Equal((300 - layout.Width) * fx01, left, 3);
        // The top of the first line is its baseline less the ascent; the free height is shared out
        // in the same way.
        float top = layout.Glyphs[0].Baseline - UIFixture.DejaVu.Ascent * 20;
        Assert.Equal((100 - layout.Height) * fy01, top, 3);
    }

    [Fact]
    public void MissingCharacters_UseTheFontsFallbacks_ThenTheRuntimeFallbacks()
    {
        var fx = new UIFixture();
        var own = Font.Builtin("own");
        // Loads a separate instance, because the fallback added below would otherwise stay on the
        // font that the other tests share.
        var main = Font.FromFile(Path.Combine(UIFixture.ContentDir, "fonts", "DejaVuSans.ttf"));
        var l = Label(fx, "A灯", font: main);
        fx.Start();
        var g = l.GetLayout().Glyphs.ToArray();
        Assert.Same(main, g[1].Font); // nothing has it: the font's own missing-glyph box

        var global = Font.Builtin("global");
        UIFonts.For(fx.Runtime).Fallbacks.Add(global);
        // The label was laid out before this font was added, so a stale layout would still show
        // the missing-glyph box.
        Assert.Same(global, l.GetLayout().Glyphs[1].Font);

        main.Fallbacks.Add(own); // the font's own fallbacks come before the runtime's, even for text already laid out
        g = l.GetLayout().Glyphs.ToArray();
        // Fallback goes character by character: the A stays with the main font and only the
        // missing one moves.
        Assert.Same(main, g[0].Font);
        Assert.Same(own, g[1].Font);
        // The fallback font that supplies a character also records it as used.
        Assert.Contains('灯', own.UsedCodepoints);
    }

    [Fact]
    public void Layout_IsMadeAgainOnlyWhenSomethingChanges()
    {
        var fx = new UIFixture();
        var l = Label(fx, "steady");
        fx.Start();
        float x = l.GetLayout().Glyphs[1].X;
        // Neither the reveal limit nor the colour may shift a glyph, while the size and rectangle
        // changes that follow must take effect on the next GetLayout.
        l.maxVisibleCharacters = 2;
        l.color = Color.Black;
        Assert.Equal(x, l.GetLayout().Glyphs[1].X);
        l.fontSize = 40;
        Assert.True(l.GetLayout().Glyphs[1].X > x);
        // At size 40 the word is wider than 30 and has no space, so the extra lines come from
        // splitting it.
        l.RectTransform!.sizeDelta = new Vector2(30, 200); // narrower: wraps
        Assert.True(l.GetLayout().LineCount > 1);
    }
}
