namespace Lamplit.Engine;

/// <summary>
/// One drawn character of a laid-out text, in canvas units relative to the label's rectangle (origin top-left).
/// </summary>
/// <param name="Codepoint">The Unicode code point.</param>
/// <param name="Font">The face that draws it (a fallback or bold face where the text asks for one).</param>
/// <param name="FakeBold">Bold was asked for and the font has no bold face: the backend thickens the glyph.</param>
/// <param name="X">The pen position: left edge of the character's advance.</param>
/// <param name="Baseline">The baseline of its line.</param>
/// <param name="Size">The font size.</param>
/// <param name="Color">The markup colour when <paramref name="HasColor"/>, else unused (the label's colour applies).</param>
/// <param name="HasColor">Whether markup gave the character its own colour.</param>
/// <param name="CharIndex">Its place among the label's counted characters (markup tags are not counted).</param>
public readonly record struct LayoutGlyph(int Codepoint, Font Font, bool FakeBold, float X, float Baseline, float Size, Color Color, bool HasColor, int CharIndex)
{
    /// <summary>The top of the face's ascent box (where backends that draw from the top place the glyph).</summary>
    public float Top => Baseline - Font.Ascent * Size;
}
