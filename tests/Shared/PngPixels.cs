/*
 * Turns a PNG file into a flat RGBA array and back, with no imaging library. Read walks the
 * chunks, joins the IDAT data, inflates it, undoes the row filters and widens RGB to RGBA; the
 * indexer and CountByHalf then work on the result. Write goes the other way with the simplest
 * choices the format allows: unfiltered rows, one IDAT chunk, and Chunk and Crc32 for the framing.
 * Rows run from the top, 4 bytes per pixel, in both directions.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lamplit.TestSupport;

/// <summary>Reads 8-bit RGB or RGBA PNG images (not interlaced) into RGBA pixels, for checking screenshots; writes RGBA ones for content.</summary>
public sealed class PngPixels
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    public byte[] Rgba { get; private init; } = [];

    public (byte r, byte g, byte b) this[int x, int y]
    {
        // Only the array's own bounds are checked: an x equal to Width reads the first pixel of
        // the next row.
        get { int i = (y * Width + x) * 4; return (Rgba[i], Rgba[i + 1], Rgba[i + 2]); }
    }

    /// <summary>How many pixels that <paramref name="match"/> in the left half of the image, and how many in the right.</summary>
    public (int left, int right) CountByHalf(Func<byte, byte, byte, bool> match)
    {
        int left = 0, right = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = this[x, y];
                // With an odd width the middle column counts as right: for width 5, Width / 2 is
                // 2, so columns 0 and 1 are left and 2 to 4 are right.
                if (match(r, g, b)) { if (x < Width / 2) left++; else right++; }
            }
        return (left, right);
    }

    public static PngPixels Read(string path)
    {
        var b = File.ReadAllBytes(path);
        // The chunks start after the 8-byte signature, which is skipped without being compared.
        int pos = 8, width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        while (pos + 8 <= b.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(b, pos + 4, 4);
            var data = b.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // In the IHDR data, byte 8 is the bit depth, byte 9 the colour type and byte 12
                // the interlace method. The unpacking below relies on one byte per channel and
                // rows in plain order, so other kinds stop here.
                if (data[8] != 8 || data[12] != 0) throw new NotSupportedException("only 8-bit, non-interlaced PNG images");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"PNG colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            // A chunk is its data plus 12 bytes: length, type and checksum, 4 each. The checksum
            // is stepped over, not compared.
            pos += 12 + len;
        }
        // An image may be split over several IDAT chunks that form one zlib stream, so inflating
        // waits until they are joined, and the stream must be rewound first.
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var px = raw.ToArray();
        int stride = width * channels;
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row has one filter byte before its pixels, hence stride + 1 here and
            // plain stride in rows.
            byte filter = px[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = px[y * (stride + 1) + 1 + x];
                // Filters work on bytes, not pixels: the left neighbour is the same channel one
                // pixel back. Neighbours outside the image count as 0.
                int a = x >= channels ? rows[y * stride + x - channels] : 0;
                int up = y > 0 ? rows[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? rows[(y - 1) * stride + x - channels] : 0;
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => up,
                    3 => (a + up) / 2,
                    4 => Paeth(a, up, c),
                    _ => throw new NotSupportedException($"PNG filter {filter}"),
                };
                // The sum wraps modulo 256, as the format asks: 200 + 100 = 300 is stored as 44.
                // The result must be stored at once, since later bytes and the next row predict
                // from it.
                rows[y * stride + x] = (byte)v;
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = rows[i * channels];
            rgba[i * 4 + 1] = rows[i * channels + 1];
            rgba[i * 4 + 2] = rows[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? rows[i * channels + 3] : (byte)255;
        }
        return new PngPixels { Width = width, Height = height, Rgba = rgba };
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is chosen.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Writes <paramref name="rgba"/> (rows from the top) as an 8-bit RGBA PNG file.</summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Filter type 0, so the row that follows is stored as it is.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        // The zlib stream must be disposed before packed is read, because that writes its last
        // block and checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 6;
        using var f = File.Create(path);
        f.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(f, "IHDR", header);
        Chunk(f, "IDAT", packed.ToArray());
        Chunk(f, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // Type and data share one buffer because the checksum covers both, but not the length
        // written before them.
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body, 4);
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc32(body));
        s.Write(n);
    }

    private static uint Crc32(byte[] bytes)
    {
        // The bitwise CRC-32 that PNG uses: it starts with all bits set, takes the low bit first,
        // and is inverted at the end.
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
