namespace Lamplit.Engine;

/// <summary>One log entry: the frame it was written in, its level and its plain text.</summary>
public readonly record struct LogEntry(long Frame, LogLevel Level, string Text)
{
    /// <summary>The line form used by log files: "frame level text".</summary>
    public override string ToString() => $"{Frame} {LevelName(Level)} {Text}";

    /// <summary>The level's lower-case name as written in log files.</summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
