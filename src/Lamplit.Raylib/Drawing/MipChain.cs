namespace Lamplit.Raylib;

/// <summary>
/// The full mipmap chain of an RGBA8 image, made on the CPU: each level half the one above (rounded down, at least
/// one pixel), down to 1 x 1, every pixel the mean of the 2 x 2 pixels above it (the last row or column of an odd
/// side is left out; a side already one pixel long gives the same pixel twice). The levels follow each other in one buffer, largest first, as the GPU upload takes them.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a <paramref name="width"/> x <paramref name="height"/> image has, itself included.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) n++;
        return n;
    }

    /// <summary>Bytes of the whole chain.</summary>
    public static int Size(int width, int height)
    {
        int size = 0;
        for (int i = 0, w = width, h = height; i < Levels(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            size += w * h * 4;
        return size;
    }

    /// <summary>The chain of <paramref name="rgba"/> (top row first), the image itself as its first level.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        if (width < 1 || height < 1) throw new ArgumentException($"an image of {width} x {height} pixels has no pixels");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"a {width} x {height} RGBA image has {width * height * 4} bytes, not {rgba.Length}");
        levels = Levels(width, height);
        var chain = new byte[Size(width, height)];
        rgba.CopyTo(chain);
        int at = 0, w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int next = at + w * h * 4;
            Halve(chain.AsSpan(at, w * h * 4), w, h, chain.AsSpan(next, nw * nh * 4), nw, nh);
            at = next; w = nw; h = nh;
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        // Where a side does not halve (it is one pixel), the same row or column is read twice.
        int dx = w > 1 ? 1 : 0, dy = h > 1 ? 1 : 0;
        for (int y = 0; y < nh; y++)
        {
            int r0 = 2 * y * dy * w * 4, r1 = r0 + dy * w * 4;
            for (int x = 0; x < nw; x++)
            {
                int c0 = (dx == 0 ? x : 2 * x) * 4, c1 = c0 + dx * 4;
                int d = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                    dst[d + k] = (byte)((src[r0 + c0 + k] + src[r0 + c1 + k] + src[r1 + c0 + k] + src[r1 + c1 + k] + 2) >> 2);
            }
        }
    }
}
