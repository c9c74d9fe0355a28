using System.Buffers;

/// <summary>
/// Reads a stream as runs of whole lines (each run ends just after a line end, the last one at the end of the
/// stream) through one pooled buffer, skipping a leading UTF-8 byte-order mark. The buffer grows only for a line
/// longer than itself. A CR at the very end of the data read so far is held back, so that a CR LF split by a read
/// is still one line end.
/// </summary>
internal sealed class LineChunkReader : IDisposable
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private readonly Stream stream;
    private byte[] buffer;
    private int start, length;
    private bool eof, atStart = true;

    public LineChunkReader(Stream stream, int bufferSize)
    {
        this.stream = stream;
        buffer = ArrayPool<byte>.Shared.Rent(Math.Max(16, bufferSize));
    }

    /// <summary>The next run of whole lines; false at the end of the stream. The run is valid until the next call.</summary>
    public bool Next(out ReadOnlySpan<byte> chunk)
    {
        while (true)
        {
            Fill();
            if (atStart && (length >= 3 || eof))
            {
                atStart = false;
                if (buffer.AsSpan(start, length).StartsWith(ByteOrderMark)) { start += 3; length -= 3; }
            }
            var data = buffer.AsSpan(start, length);
            if (eof)
            {
                chunk = data;
                start += length;
                length = 0;
                return !chunk.IsEmpty;
            }
            int cut = data.LastIndexOfAny((byte)'\n', (byte)'\r');
            if (cut == data.Length - 1 && data[cut] == '\r') cut = data[..cut].LastIndexOfAny((byte)'\n', (byte)'\r');
            if (cut < 0)
            {
                // One line fills the whole buffer: make room for the rest of it.
                var bigger = ArrayPool<byte>.Shared.Rent(checked(buffer.Length * 2));
                data.CopyTo(bigger);
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = bigger;
                start = 0;
                continue;
            }
            chunk = data[..(cut + 1)];
            start += cut + 1;
            length -= cut + 1;
            return true;
        }
    }

    private void Fill()
    {
        if (eof) return;
        if (start > 0)
        {
            buffer.AsSpan(start, length).CopyTo(buffer);
            start = 0;
        }
        while (length < buffer.Length)
        {
            int n = stream.Read(buffer, length, buffer.Length - length);
            if (n == 0) { eof = true; return; }
            length += n;
        }
    }

    public void Dispose()
    {
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = [];
    }
}
