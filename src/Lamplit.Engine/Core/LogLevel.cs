namespace Lamplit.Engine;

/// <summary>Log levels.</summary>
public enum LogLevel { Info, Warning, Error }
