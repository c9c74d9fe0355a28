namespace Lamplit.Engine;

/// <summary>
/// The log of one runtime. Thread-safe: the save thread writes to it too. Sinks are called under a
/// lock in the order entries arrive, and entries are stamped under that lock, so their frame numbers never go
/// backwards. A sink that throws (a log file on a full disk) is reported once on <see cref="FailureOutput"/>
/// and gets no more entries; the others, and the game, go on. Entries can also be kept in memory for tests and
/// the headless host.
/// </summary>
public sealed class Logger
{
    private readonly object gate = new();
    private readonly List<Sink> sinks = new();
    private List<LogEntry>? captured;
    private readonly Func<long> frame;
    private long lastFrame = long.MinValue;
    // Set on a worker's flow of execution: its entries are held back and written later by the frame thread.
    private readonly AsyncLocal<List<(LogLevel Level, string Text)>?> heldBack = new();

    /// <summary>Creates a log whose entries carry the frame number given by <paramref name="frame"/>.</summary>
    public Logger(Func<long> frame) => this.frame = frame;

    /// <summary>Where the failure of a sink is reported (standard error unless set).</summary>
    public TextWriter? FailureOutput { get; set; }

    /// <summary>Adds a sink that receives every later entry; <paramref name="name"/> names it if it fails.</summary>
    public void AddSink(Action<LogEntry> sink, string name = "log sink") { lock (gate) sinks.Add(new Sink(sink, name)); }

    private sealed class Sink(Action<LogEntry> write, string name)
    {
        public readonly Action<LogEntry> Write = write;
        public readonly string Name = name;
        public bool Failed;
    }

    /// <summary>Starts keeping entries in memory (see <see cref="Entries"/>).</summary>
    public void Capture() { lock (gate) captured ??= new List<LogEntry>(); }

    /// <summary>A copy of the entries kept since <see cref="Capture"/>.</summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (gate) return captured is null ? [] : captured.ToArray(); } }

    /// <summary>
    /// From here on in this flow of execution (a worker's), entries go into <paramref name="into"/> instead of the
    /// log, for <see cref="WriteHeldBack"/> to write on the frame thread: their frames and their order among the
    /// frame thread's entries then do not depend on how fast the worker ran.
    /// </summary>
    internal void HoldBackHere(List<(LogLevel Level, string Text)> into) => heldBack.Value = into;

    /// <summary>Writes the entries held back in <paramref name="entries"/>, in the order they were made.</summary>
    internal void WriteHeldBack(List<(LogLevel Level, string Text)> entries)
    {
        (LogLevel Level, string Text)[] copy;
        lock (entries) copy = entries.ToArray();
        foreach (var (level, text) in copy) Write(level, text);
    }

    /// <summary>Writes an entry.</summary>
    public void Write(LogLevel level, string text)
    {
        if (heldBack.Value is { } held)
        {
            lock (held) held.Add((level, text));
            return;
        }
        lock (gate)
        {
            // Another thread may have stamped and written an entry of a later frame in between; never go back.
            long at = Math.Max(frame(), lastFrame);
            lastFrame = at;
            var entry = new LogEntry(at, level, text);
            captured?.Add(entry);
            foreach (var s in sinks)
            {
                if (s.Failed) continue;
                try { s.Write(entry); }
                catch (Exception e)
                {
                    s.Failed = true;
                    ReportFailure(s.Name, e);
                }
            }
        }
    }

    private void ReportFailure(string name, Exception e)
    {
        try { (FailureOutput ?? Console.Error).WriteLine($"- error {name} could not be written ({e.Message}); it gets no more entries and the game goes on"); }
        catch (Exception) { /* nowhere left to say it */ }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);
}
