namespace Lamplit.Engine;

/// <summary>How a pointer image is drawn: by the system where it can (Auto), or always by the game (ForceSoftware).</summary>
public enum CursorMode { Auto, ForceSoftware }
