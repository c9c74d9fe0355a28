namespace Lamplit.Engine;

/// <summary>
/// The log of one runtime. Thread-safe: the save thread writes to it too. Sinks are called under a
/// lock in the order entries arrive. Entries can also be kept in memory for tests and the headless host.
/// </summary>
public sealed class Logger
{
    private readonly object gate = new();
    private readonly List<Action<LogEntry>> sinks = new();
    private List<LogEntry>? captured;
    private readonly Func<long> frame;

    /// <summary>Creates a log whose entries carry the frame number given by <paramref name="frame"/>.</summary>
    public Logger(Func<long> frame) => this.frame = frame;

    /// <summary>Adds a sink that receives every later entry.</summary>
    public void AddSink(Action<LogEntry> sink) { lock (gate) sinks.Add(sink); }

    /// <summary>Starts keeping entries in memory (see <see cref="Entries"/>).</summary>
    public void Capture() { lock (gate) captured ??= new List<LogEntry>(); }

    /// <summary>A copy of the entries kept since <see cref="Capture"/>.</summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (gate) return captured is null ? [] : captured.ToArray(); } }

    /// <summary>Writes an entry.</summary>
    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(frame(), level, text);
        lock (gate)
        {
            captured?.Add(entry);
            foreach (var s in sinks) s(entry);
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);
}
