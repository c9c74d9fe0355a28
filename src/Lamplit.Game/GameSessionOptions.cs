/// <summary>What a <see cref="GameSession"/> is made from.</summary>
public sealed record GameSessionOptions
{
    /// <summary>The content folder (scenes, assets, Translation/); it becomes the game data folder.</summary>
    public required string ContentDir { get; init; }

    /// <summary>The persistent data folder for saves and options (created when missing).</summary>
    public required string DataDir { get; init; }

    /// <summary>The seed of the runtime's random source; null for a random one. Repeatable runs give a seed.</summary>
    public int? Seed { get; init; }

    /// <summary>The product name: the options file is named after it.</summary>
    public string ProductName { get; init; } = "Lamplit";

    /// <summary>The classes the content files may name (the game's unless set: tests add their own).</summary>
    public ContentTypeCatalogue? ContentTypes { get; init; }

    /// <summary>The version string the game shows.</summary>
    public string Version { get; init; } = "0.0.0";

    /// <summary>
    /// Runs on the new runtime before anything is loaded or opened: the place to add log sinks or capture the log,
    /// so that the save file's own report is seen too.
    /// </summary>
    public Action<Runtime>? Configure { get; init; }
}
