using System.Text;

namespace Lamplit;

/// <summary>
/// Standard output or error for the program: a write that fails (the stream is on a full disk, or closed) is
/// dropped instead of ending the program, since there is nowhere left to report it.
/// </summary>
internal sealed class SafeWriter(TextWriter inner) : TextWriter
{
    private bool failed;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Try(() => inner.Write(value));
    public override void Write(string? value) => Try(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));
    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));
    public override void Flush() => Try(inner.Flush);

    private void Try(Action write)
    {
        if (failed) return;
        try { write(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            failed = true;
        }
    }
}
