/*
 * Draws small pixel images of a face's eyes and mouth, one for each expression and frame, in the
 * colours of a Look. Eyes and Mouth work alike and hold no state between calls: both start a new
 * canvas in the skin colour, choose shapes by expression name and frame, and hand the canvas back.
 * Later shapes cover earlier ones, so the drawing order matters. An expression without a case of
 * its own gets the plain face. Y grows downward, so taking from cy moves a shape up.
 */
namespace CharacterGen;

/// <summary>Paints the eye and mouth frames of each expression: three eye frames (open, half, shut) and three mouth frames (shut, half open, open).</summary>
internal static class Faces
{
    public const int EyeW = 64, EyeH = 32, MouthW = 32, MouthH = 16;

    public sealed record Look(Rgb Skin, Rgb Iris, Rgb Brow, Rgb Lip, bool Moustache, Rgb MoustacheColor);

    private static readonly Rgb White = Rgb.Hex("f4f1ea"), Pupil = Rgb.Hex("1a1412"), Lash = Rgb.Hex("2a1c18"), MouthDark = Rgb.Hex("5a1f22"), Tongue = Rgb.Hex("c9666a"), Teeth = Rgb.Hex("f6f3ee"), Sweat = Rgb.Hex("9fd3ef");

    /// <summary>Eye frame <paramref name="frame"/> (0 open, 1 half, 2 shut) of an expression.</summary>
    public static Canvas Eyes(string expression, int frame, Look look)
    {
        var c = new Canvas(EyeW, EyeH, look.Skin);
        foreach (int side in new[] { -1, 1 })
        {
            // The eyes are centred on x 17 and 47. The values set here stay in force for an
            // expression the switch does not name, such as "nomal".
            float cx = 32 + side * 15, cy = 18;
            float rx = 7, ry = 6, iris = 4;
            float lookX = 0;
            switch (expression)
            {
                case "surprised": rx = 8; ry = 8; iris = 3; break;
                case "worried": ry = 5.5f; break;
                case "smile": ry = 5; break;
                case "nervous": lookX = side < 0 ? 2.5f : 2.5f; ry = 5; break;
            }
            // brows
            switch (expression)
            {
                // Multiplying by side mirrors the stroke: for side -1 it runs from the inner end
                // (24, 6) to the outer end (11, 10).
                case "worried": c.Line(cx - 7 * side, cy - 12, cx + 6 * side, cy - 8, 2.2f, look.Brow); break; // inner end raised
                case "surprised": c.Arc(cx - 7, cx + 7, cy - 14, -2, 2.2f, look.Brow); break;
                case "nervous": c.Line(cx - 7 * side, cy - 8, cx + 6 * side, cy - 11, 2.6f, look.Brow); break; // furrowed
                default: c.Arc(cx - 7, cx + 7, cy - 10, -1.5f, 2.2f, look.Brow); break;
            }
            // A smile has no half-shut drawing of its own: its frames 1 and 2 are the same, so
            // past this branch a smile only occurs with frame 0.
            if (frame == 2 || (expression == "smile" && frame >= 1))
            {
                // shut: a lid line; a smiling eye shuts into an upward arc
                if (expression == "smile") c.Arc(cx - 6, cx + 6, cy + 1, -3.5f, 2.2f, Lash);
                else c.Arc(cx - 7, cx + 7, cy, 2, 2.2f, Lash);
                continue;
            }
            // Frame 1 keeps only what lies below the eye's centre line, and a smile cuts the eye
            // off 2 pixels under it. The extreme float values stand for no limit.
            float top = frame == 1 ? cy : float.MinValue;
            float bottom = expression == "smile" ? cy + 2 : float.MaxValue;
            c.Ellipse(cx, cy, rx, ry, White, top, bottom);
            c.Ellipse(cx + lookX, cy + 0.5f, iris, iris + 0.5f, look.Iris, top, bottom);
            c.Ellipse(cx + lookX, cy + 0.5f, iris * 0.5f, iris * 0.55f, Pupil, top, bottom);
            // The glint follows lookX and has to come after the pupil, which would otherwise paint
            // over it.
            if (frame == 0) c.Set((int)(cx + lookX + 1), (int)(cy - 2), White);
            // upper lid and lashes
            float lidY = frame == 1 ? cy : cy - ry;
            c.Line(cx - rx, lidY + (frame == 1 ? 0 : 2), cx + rx, lidY + (frame == 1 ? 0 : 2), 0.01f, Lash);
            c.Arc(cx - rx, cx + rx, lidY + 1, frame == 1 ? 0 : -ry * 0.2f, 2f, Lash);
            if (expression == "smile") c.Arc(cx - 6, cx + 6, cy + 3, -2, 1.6f, Lash);
        }
        if (expression == "nervous") { c.Ellipse(58, 9, 2, 3, Sweat); c.Ellipse(58, 6.5f, 1, 1.5f, Sweat); }
        return c;
    }

    /// <summary>Mouth frame <paramref name="frame"/> (0 shut, 1 half open, 2 open) of an expression.</summary>
    public static Canvas Mouth(string expression, int frame, Look look)
    {
        var c = new Canvas(MouthW, MouthH, look.Skin);
        float cx = 16, cy = 9;
        switch (expression)
        {
            case "smile":
                if (frame == 0) c.Arc(cx - 8, cx + 8, cy - 2, 4, 1.8f, look.Lip);
                else
                {
                    // Radii are 8 by 3.8 in frame 1 and 9 by 5.6 in frame 2. The limit at y 8
                    // removes the upper half, leaving a flat edge for the teeth.
                    c.Ellipse(cx, cy - 1, 7 + frame, 2 + frame * 1.8f, MouthDark, cy - 1, float.MaxValue);
                    c.Rect((int)cx - 5, (int)cy - 1, 10, 1, Teeth);
                    if (frame == 2) c.Ellipse(cx, cy + 3, 4, 1.5f, Tongue);
                    c.Arc(cx - 8, cx + 8, cy - 2, 1, 1.4f, look.Lip);
                }
                break;
            case "surprised":
                // Frame 0 is still a round opening of radius 2; frame 2 reaches 5 by 6, from y 3
                // to 15 on a canvas 16 high.
                c.Ellipse(cx, cy, 2 + frame * 1.5f, 2 + frame * 2f, MouthDark);
                if (frame == 2) c.Ellipse(cx, cy + 2.5f, 2, 1.2f, Tongue);
                break;
            case "worried":
            case "nervous":
                if (frame == 0)
                {
                    // The nervous mouth is four joined strokes: (9, 9), (12.5, 10.5), (16, 9),
                    // (19.5, 10.5), (23, 9).
                    if (expression == "worried") c.Arc(cx - 6, cx + 6, cy + 1, -2.5f, 1.8f, look.Lip);
                    else for (int i = 0; i < 4; i++) c.Line(cx - 7 + i * 3.5f, cy + (i % 2 == 0 ? 0 : 1.5f), cx - 3.5f + i * 3.5f, cy + (i % 2 == 0 ? 1.5f : 0), 1.6f, look.Lip);
                }
                else
                {
                    c.Ellipse(cx, cy + 0.5f, 4 + frame, 1 + frame * 1.3f, MouthDark);
                    if (frame == 2) c.Ellipse(cx, cy + 2.5f, 3, 1, Tongue);
                }
                break;
            default:
                if (frame == 0) c.Line(cx - 6, cy, cx + 6, cy, 1.8f, look.Lip);
                else
                {
                    c.Ellipse(cx, cy, 5 + frame, 1 + frame * 1.6f, MouthDark);
                    if (frame == 2) c.Ellipse(cx, cy + 2, 3.5f, 1.2f, Tongue);
                }
                break;
        }
        // Drawn last so that it covers the top of a wide open mouth. The two halves overlap
        // between x 15 and 17, so no skin shows in the middle.
        if (look.Moustache)
        {
            c.Ellipse(cx - 5, cy - 5, 6, 2.5f, look.MoustacheColor);
            c.Ellipse(cx + 5, cy - 5, 6, 2.5f, look.MoustacheColor);
        }
        return c;
    }
}
