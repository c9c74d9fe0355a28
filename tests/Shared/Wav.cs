/*
 * Builds sound files as byte arrays, header field by header field. Pcm gives a complete WAV whose
 * samples are zero bytes, and OggHeaderOnly gives just enough pages to carry channels, rate and
 * length, with no audio to decode.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lamplit.TestSupport;

/// <summary>Small sound files for tests.</summary>
internal static class Wav
{
    public static byte[] Mono16(int rate, int frames) => Pcm(1, rate, 16, frames);

    public static byte[] Pcm(int channels, int rate, int bits, int frames)
    {
        // Bytes per frame over the channels together: 2 channels of 16 bits make 4.
        int block = channels * bits / 8;
        int data = frames * block;
        var b = new byte[44 + data];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // The RIFF size leaves out its own 8 bytes of tag and size: 44 + data - 8.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + data));
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(rate * block));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)block);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), (ushort)bits);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)data);
        return b;
    }

    /// <summary>A minimal Ogg Vorbis start (identification header) and a last page whose granule gives the length.</summary>
    public static byte[] OggHeaderOnly(int channels, int rate, long frames)
    {
        var ms = new MemoryStream();
        void Page(long granule, byte[] body)
        {
            var h = new byte[27 + 1];
            Encoding.ASCII.GetBytes("OggS").CopyTo(h, 0);
            BinaryPrimitives.WriteInt64LittleEndian(h.AsSpan(6), granule);
            h[26] = 1;
            // The page has a single segment, whose length is one byte in the table, so a body must
            // stay below 255 bytes.
            h[27] = (byte)body.Length;
            ms.Write(h);
            ms.Write(body);
        }
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), (uint)rate);
        Page(0, id);
        // The granule of the last page is the total number of frames, from which a reader can get
        // the length; the body is only filler.
        Page(frames, new byte[10]);
        return ms.ToArray();
    }
}
