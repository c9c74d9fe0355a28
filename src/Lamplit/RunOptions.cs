namespace Lamplit;

/// <summary>What one run of the game was asked for on the command line.</summary>
internal sealed record RunOptions
{
    public string? ContentDir { get; init; }
    public string Scene { get; init; } = "Main";
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public string? InputFile { get; init; }
    public string? LogFile { get; init; }
    public string? AudioLogFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public bool Timings { get; init; }
    /// <summary>The classes content files may name; null: the game's (<see cref="GameSession.ContentTypes"/>).</summary>
    public Lamplit.Engine.ContentTypeCatalogue? ContentTypes { get; init; }

    /// <summary>Frames a headless run takes when --frames is not given.</summary>
    public const long DefaultHeadlessFrames = 600;
}
