namespace Lamplit.Raylib;

/// <summary>The desktop window could not be opened (no display, or the graphics driver refused it). The message says what to do.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
