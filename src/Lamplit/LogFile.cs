namespace Lamplit;

/// <summary>
/// The --log file. A write that fails (a full disk) throws to the log, which reports it once and stops writing
/// here; closing never throws, so the end of a run cannot fail because of its log.
/// </summary>
internal sealed class LogFile(StreamWriter writer, string path) : IDisposable
{
    public string Path { get; } = path;

    public void WriteLine(string line) => writer.WriteLine(line);

    public void Dispose()
    {
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // What could not be written was reported when it failed; the last buffer is dropped.
        }
    }
}
