namespace Lamplit.Engine;

/// <summary>The log of the current runtime, for game code. Writes to standard error when no runtime is current.</summary>
public static class Log
{
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var rt = Runtime.CurrentOrNull;
        if (rt is null) Console.Error.WriteLine($"- {LogEntry.LevelName(level)} {text}");
        else rt.Log.Write(level, text);
    }
}
