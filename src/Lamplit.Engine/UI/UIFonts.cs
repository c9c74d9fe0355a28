namespace Lamplit.Engine;

/// <summary>
/// The fonts of one runtime: the default face for labels that name none, and fallbacks tried after a font's own
/// for characters it lacks (a translation adds a font for its script here).
/// </summary>
public sealed class UIFonts
{
    /// <summary>The font of labels whose font is unset; null: the built-in fixed-width metrics.</summary>
    public Font? Default { get; set; }

    /// <summary>Fonts tried, in order, after a font's own fallbacks.</summary>
    public List<Font> Fallbacks { get; } = new();

    /// <summary>The fonts of <paramref name="runtime"/> (made on first use).</summary>
    public static UIFonts For(Runtime runtime)
    {
        var f = runtime.GetService<UIFonts>();
        if (f is null) runtime.SetService(f = new UIFonts());
        return f;
    }
}
