using System.Buffers.Binary;

namespace Lamplit.Engine;

/// <summary>Reads the size of a PNG image from its header without decoding it.</summary>
internal static class PngInfo
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height, or null when the file does not start like a PNG image.</summary>
    public static (int Width, int Height)? Read(string absPath)
    {
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(absPath))
        {
            int n = 0;
            while (n < head.Length)
            {
                int r = f.Read(head[n..]);
                if (r == 0) return null;
                n += r;
            }
        }
        if (!head[..8].SequenceEqual(Signature)) return null;
        // The first chunk is IHDR: length (4), "IHDR" (4), width (4), height (4), big-endian.
        if (head[12] != (byte)'I' || head[13] != (byte)'H' || head[14] != (byte)'D' || head[15] != (byte)'R') return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        int h = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        if (w <= 0 || h <= 0) return null;
        return (w, h);
    }
}
