namespace CharacterGen;

/// <summary>A small RGBA drawing surface: filled ellipses, thick lines and arcs, pixel exact.</summary>
internal sealed class Canvas
{
    public readonly int W, H;
    public readonly byte[] Px;

    public Canvas(int w, int h, Rgb fill)
    {
        W = w; H = h; Px = new byte[w * h * 4];
        Rect(0, 0, w, h, fill);
    }

    public void Set(int x, int y, Rgb c)
    {
        if (x < 0 || y < 0 || x >= W || y >= H) return;
        int i = (y * W + x) * 4;
        Px[i] = c.R; Px[i + 1] = c.G; Px[i + 2] = c.B; Px[i + 3] = 255;
    }

    public void Rect(int x0, int y0, int w, int h, Rgb c)
    {
        for (int y = y0; y < y0 + h; y++) for (int x = x0; x < x0 + w; x++) Set(x, y, c);
    }

    /// <summary>A filled ellipse centred on (cx, cy) with radii rx, ry; rows outside [clipTop, clipBottom) are skipped.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Rgb c, float clipTop = float.MinValue, float clipBottom = float.MaxValue)
    {
        for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
        {
            if (y + 0.5f < clipTop || y + 0.5f >= clipBottom) continue;
            for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f) Set(x, y, c);
            }
        }
    }

    public void Line(float x0, float y0, float x1, float y1, float thick, Rgb c)
    {
        int steps = (int)(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)) * 3) + 1;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            Ellipse(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, thick / 2, thick / 2, c);
        }
    }

    /// <summary>A parabola-like arc from (x0, y) to (x1, y) that bends by <paramref name="bend"/> pixels at its middle (positive: down).</summary>
    public void Arc(float x0, float x1, float y, float bend, float thick, Rgb c)
    {
        int steps = (int)((x1 - x0) * 3) + 1;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float u = 2 * t - 1;
            Ellipse(x0 + (x1 - x0) * t, y + bend * (1 - u * u), thick / 2, thick / 2, c);
        }
    }
}

internal readonly record struct Rgb(byte R, byte G, byte B)
{
    public static Rgb Hex(string h) => new(Convert.ToByte(h[0..2], 16), Convert.ToByte(h[2..4], 16), Convert.ToByte(h[4..6], 16));
    public string Yaml => $"[{R / 255f:0.###}, {G / 255f:0.###}, {B / 255f:0.###}]";
}
