/*
 * Lays out three eye and three mouth frames per expression on one canvas and saves it through Png.
 * Positions are counted in unscaled pixels, and Blit alone multiplies them by k, so the gap of 4
 * comes out 16 pixels wide.
 */
namespace CharacterGen;

/// <summary>An enlarged contact sheet of a character's face frames: one row per expression, eyes then mouths.</summary>
internal static class Sheet
{
    public static void Write(string path, CharacterSpec ch)
    {
        const int k = 4, gap = 4;
        int rowW = 3 * (Faces.EyeW + gap) + 3 * (Faces.MouthW + gap);
        // Row height comes from the eye frames alone; mouths share the same top edge.
        var sheet = new Canvas(rowW * k, ch.Expressions.Length * (Faces.EyeH + gap) * k, Rgb.Hex("303030"));
        for (int r = 0; r < ch.Expressions.Length; r++)
        {
            int x = 0, y = r * (Faces.EyeH + gap);
            for (int f = 0; f < 3; f++) { Blit(sheet, Faces.Eyes(ch.Expressions[r], f, ch.Look), x, y, k); x += Faces.EyeW + gap; }
            for (int f = 0; f < 3; f++) { Blit(sheet, Faces.Mouth(ch.Expressions[r], f, ch.Look), x, y, k); x += Faces.MouthW + gap; }
        }
        Png.Write(path, sheet.W, sheet.H, sheet.Px);
    }

    private static void Blit(Canvas to, Canvas from, int x0, int y0, int k)
    {
        for (int y = 0; y < from.H; y++)
            for (int x = 0; x < from.W; x++)
            {
                int i = (y * from.W + x) * 4;
                // Alpha at i + 3 is not read, so transparent source pixels are drawn with their
                // stored colour.
                var c = new Rgb(from.Px[i], from.Px[i + 1], from.Px[i + 2]);
                to.Rect((x0 + x) * k, (y0 + y) * k, k, k, c);
            }
    }
}
