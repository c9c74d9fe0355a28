namespace Lamplit.Engine;

/// <summary>A fault in a scripted-input file: the line and what was wrong.</summary>
public sealed class InputScriptException(string message) : Exception(message);
