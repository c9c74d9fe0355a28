namespace TextureGen;

/// <summary>One function per texture: the colour of pixel (x, y) of a w x h image.</summary>
internal static class Painters
{
    /// <summary>Hash noise in [0, 1) for integer coordinates and a seed.</summary>
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Smooth value noise, tiling with the given period.</summary>
    private static float Noise(float x, float y, int seed, int periodX = 1 << 20, int periodY = 1 << 20)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float H(int a, int b) => Hash(((a % periodX) + periodX) % periodX, ((b % periodY) + periodY) % periodY, seed);
        float top = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * fx;
        float bot = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * fx;
        return top + (bot - top) * fy;
    }

    private static (float, float, float) Mix((float r, float g, float b) a, (float r, float g, float b) b, float t) =>
        (a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);

    private static (float, float, float) Scale((float r, float g, float b) c, float k) => (c.r * k, c.g * k, c.b * k);

    /// <summary>Floor boards running along x: 32 rows (about 19 cm each on the 6 m floor), staggered butt joints, grain streaks and dark seams.</summary>
    public static (float, float, float) Planks(int x, int y, int w, int h)
    {
        const int rows = 32;
        int rowH = h / rows;
        int row = y / rowH;
        int boardLen = w / 4;
        int offset = (int)(Hash(row, 0, 7) * boardLen);
        int bx = (x + offset) % w;
        int board = bx / boardLen;
        int inBoardX = bx % boardLen, inRowY = y % rowH;
        float tone = 0.82f + 0.3f * Hash(row, board, 3);
        float grain = Noise(bx / 16f, y / 1.5f, 11, w / 16, h * 10) * 0.5f + Noise(bx / 4f, y / 0.7f, 12) * 0.2f;
        var baseC = Scale((0.47f, 0.3f, 0.17f), tone * (0.85f + grain * 0.35f));
        bool seam = inRowY == 0 || inBoardX == 0;
        if (seam) return Scale(baseC, 0.45f);
        if (inRowY == 1 || inBoardX == 1) return Scale(baseC, 0.8f);
        return baseC;
    }

    /// <summary>Warm striped wallpaper (48 stripes across a 6 m wall) with a small diamond motif between the stripes.</summary>
    public static (float, float, float) Wallpaper(int x, int y, int w, int h)
    {
        var deep = (0.45f, 0.16f, 0.13f);
        var ochre = (0.74f, 0.55f, 0.33f);
        int stripe = w / 48;
        int sx = x % stripe;
        (float, float, float) c = sx < stripe / 3 ? deep : ochre;
        if (sx == stripe / 3 || sx == stripe / 3 - 1) c = (0.56f, 0.38f, 0.2f);
        // A diamond motif in the middle of each ochre band.
        int cx = stripe / 3 + (stripe - stripe / 3) / 2;
        int cell = 12;
        int cy = (y / cell) * cell + cell / 2;
        if (Math.Abs(sx - cx) + Math.Abs(y - cy) < 3) c = (0.55f, 0.26f, 0.17f);
        float n = Noise(x / 8f, y / 8f, 21) * 0.08f;
        return Scale(c, 0.94f + n);
    }

    /// <summary>Rough stone blocks in running bond with mortar.</summary>
    public static (float, float, float) Stone(int x, int y, int w, int h)
    {
        const int rows = 6;
        int rowH = h / rows;
        int row = y / rowH;
        int blockW = w / 3;
        int off = row % 2 == 0 ? 0 : blockW / 2;
        int bx = (x + off) % w;
        int block = bx / blockW;
        int ix = bx % blockW, iy = y % rowH;
        float edge = Math.Min(Math.Min(ix, blockW - 1 - ix), Math.Min(iy, rowH - 1 - iy));
        float tone = 0.8f + 0.35f * Hash(block, row, 5);
        float n = Noise(x / 5f, y / 5f, 31, w / 5 + 1, h / 5 + 1) * 0.25f + Noise(x / 1.5f, y / 1.5f, 32) * 0.12f;
        var stone = Scale((0.5f, 0.46f, 0.41f), tone * (0.85f + n));
        if (edge < 1.5f) return (0.27f, 0.24f, 0.21f);
        if (edge < 3) return Scale(stone, 0.8f);
        return stone;
    }

    /// <summary>A red rug with a dark border, a cream inner line and a lozenge in the middle.</summary>
    public static (float, float, float) Rug(int x, int y, int w, int h)
    {
        float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
        float border = MathF.Min(MathF.Min(u, 1 - u) * w, MathF.Min(v, 1 - v) * h);
        float n = Noise(x / 3f, y / 3f, 41) * 0.1f;
        if (border < 10) return Scale((0.22f, 0.08f, 0.07f), 1 + n);
        if (border < 13) return Scale((0.86f, 0.74f, 0.52f), 1 + n);
        float du = MathF.Abs(u - 0.5f) * w, dv = MathF.Abs(v - 0.5f) * h;
        float d = du / (w * 0.3f) + dv / (h * 0.3f);
        if (d < 1 && d > 0.85f) return Scale((0.86f, 0.74f, 0.52f), 1 + n);
        if (d < 0.85f) return Scale((0.2f, 0.17f, 0.35f), 1 + n);
        float weave = ((x + y) % 4 < 2 ? 0.04f : 0);
        return Scale((0.55f, 0.13f, 0.1f), 0.95f + weave + n);
    }

    /// <summary>Dark, fine wood grain for furniture.</summary>
    public static (float, float, float) Wood(int x, int y, int w, int h)
    {
        float ring = Noise(x / 40f, y / 3f, 51, w / 40 + 1, h / 3 + 1) * 6 + x / 18f;
        float band = 0.5f + 0.5f * MathF.Sin(ring * 2.4f);
        float n = Noise(x / 2f, y / 0.7f, 52) * 0.15f;
        return Scale(Mix((0.36f, 0.21f, 0.12f), (0.5f, 0.31f, 0.17f), band), 0.9f + n);
    }

    /// <summary>Raised wooden panels for the lower part of the walls.</summary>
    public static (float, float, float) Wainscot(int x, int y, int w, int h)
    {
        int panel = w / 6;
        int px = x % panel;
        float edge = MathF.Min(MathF.Min(px, panel - 1 - px), MathF.Min(y, h - 1 - y));
        var wood = Wood(x, y, w, h);
        if (edge < 3) return Scale(wood, 0.72f);
        if (edge < 5) return Scale(wood, 1.15f);
        if (edge < 7) return Scale(wood, 0.85f);
        return wood;
    }
}
