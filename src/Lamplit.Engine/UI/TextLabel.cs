namespace Lamplit.Engine;

/// <summary>
/// A user-interface text: <see cref="text"/> (with markup when <see cref="richText"/> is on, see
/// <see cref="TextLayout"/>), drawn in <see cref="font"/> at <see cref="fontSize"/> canvas units with
/// <see cref="alignment"/> and word wrap inside its rectangle. Only the first <see cref="maxVisibleCharacters"/>
/// counted characters are shown; the whole text is laid out at once, so the shown ones never move as the count
/// grows. The layout is made again only when the text, the font, the size, the rectangle or a setting changes.
/// </summary>
public sealed class TextLabel : UIElement
{
    public string text = "";
    /// <summary>The face; null: the runtime's default (<see cref="UIFonts.Default"/>).</summary>
    public Font? font;
    public float fontSize = 24;
    public TextAlignment alignment = TextAlignment.UpperLeft;
    public bool wordWrap = true;
    public bool richText = true;
    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing = 1;
    /// <summary>How many counted characters are shown, from the start.</summary>
    public int maxVisibleCharacters = 99999;

    private TextLayout? layout;
    private static readonly Font builtin = Font.Builtin();

    /// <summary>The font used: <see cref="font"/>, else the runtime's default, else built-in metrics.</summary>
    public Font ResolvedFont => font ?? (Runtime.CurrentOrNull is { } rt ? UIFonts.For(SceneObject.Scene?.runtime ?? rt).Default : null) ?? builtin;

    /// <summary>The number of counted characters of the text (markup tags left out).</summary>
    public int CharacterCount => GetLayout().CharacterCount;

    /// <summary>The layout for the label's current rectangle.</summary>
    public TextLayout GetLayout()
    {
        var r = RectTransform?.CanvasRect ?? default;
        return GetLayout(r.width, r.height);
    }

    /// <summary>The layout for a rectangle of the given size in canvas units (the renderer passes the size it draws at).</summary>
    public TextLayout GetLayout(float width, float height)
    {
        var f = ResolvedFont;
        var rt = SceneObject.Scene?.runtime ?? Runtime.CurrentOrNull;
        var global = rt is null ? noFallbacks : UIFonts.For(rt).Fallbacks;
        var s = text ?? "";
        layout ??= new TextLayout();
        if (!layout.Matches(s, f, fontSize, alignment, wordWrap, richText, lineSpacing, width, height, global.Count))
            layout.Build(s, f, fontSize, alignment, wordWrap, richText, lineSpacing, width, height, global);
        return layout;
    }

    private static readonly List<Font> noFallbacks = new();

    /// <summary>True when the counted character at <paramref name="charIndex"/> is shown.</summary>
    public bool IsVisible(int charIndex) => charIndex < maxVisibleCharacters;

    internal override Component CloneShallow()
    {
        var c = (TextLabel)base.CloneShallow();
        c.layout = null;
        return c;
    }
}
