using System.Numerics;
using Lamplit.Engine;

namespace Lamplit.Raylib;

/// <summary>Draws every active <see cref="ScreenText"/> over the finished frame with raylib's built-in font, in their <see cref="ScreenText.order"/>.</summary>
internal sealed class ScreenTextLayer : IDrawLayer
{
    private readonly List<ScreenText> texts = new();

    public DrawStage Stage => DrawStage.Overlay;

    /// <summary>Early in the overlay, under the UI: a title on the scene is covered by the windows and the fade screen.</summary>
    public int Order => 50;

    public void Draw(Runtime runtime, FrameContext frame)
    {
        texts.Clear();
        foreach (var t in ScreenText.AllEnabled(runtime))
        {
            if (!t.IsActiveAndEnabled || string.IsNullOrEmpty(t.text)) continue;
            // Stable by order, then enable order (scene order as loaded): each text goes after every one of the same or lower order.
            int at = texts.Count;
            while (at > 0 && texts[at - 1].order > t.order) at--;
            texts.Insert(at, t);
        }
        if (texts.Count == 0) return;
        var ordered = texts;
        float scale = frame.ScreenHeight / ScreenText.ReferenceHeight;
        var font = Raylib_cs.Raylib.GetFontDefault();
        foreach (var t in ordered)
        {
            float size = MathF.Max(1, MathF.Round(t.fontSize * scale));
            float spacing = size / 10f;
            var measured = Raylib_cs.Raylib.MeasureTextEx(font, t.text, size, spacing);
            float x = (t.fromCenter ? frame.ScreenWidth / 2f : 0) + t.position.X * scale;
            x -= t.alignment switch { ScreenText.Align.Center => measured.X / 2, ScreenText.Align.Right => measured.X, _ => 0 };
            var at = new Vector2(MathF.Round(x), MathF.Round(t.position.Y * scale));
            if (t.shadowColor.a > 0)
            {
                float off = MathF.Max(1, MathF.Round(size / 12f));
                Raylib_cs.Raylib.DrawTextEx(font, t.text, at + new Vector2(off, off), size, spacing, Space.Color(t.shadowColor));
            }
            Raylib_cs.Raylib.DrawTextEx(font, t.text, at, size, spacing, Space.Color(t.color));
        }
    }
}
