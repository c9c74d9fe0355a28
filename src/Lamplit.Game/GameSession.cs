/// <summary>
/// The front door of the game: a ready runtime made from a content folder, a data folder and a seed. The
/// program, the end-to-end tests and the benchmarks all start the game here, so they run the same set-up.
/// </summary>
/// <remarks>
/// Opening a session, in order: the runtime is made (seeded, with its data folders, product name and version)
/// and <see cref="GameSessionOptions.Configure"/> runs on it; the content library is made over the content folder
/// with the game's component and asset types and attached as the scene source; the pointer pick is installed (a
/// press on a collider reaches its behaviours); the save library is opened, so a damaged save file is reported
/// and set aside before play rather than mid-game. No scene is loaded yet: call <see cref="LoadScene"/>, then run
/// the runtime on a host.
/// </remarks>
public sealed class GameSession
{
    private GameSession(Runtime runtime, ContentLibrary content)
    {
        Runtime = runtime;
        Content = content;
    }

    /// <summary>
    /// The classes the game's content files may name: the engine's and every component and data-asset class of the
    /// game assembly, found when first asked for (a new class needs no registration).
    /// </summary>
    public static ContentTypeCatalogue ContentTypes => types.Value;

    private static readonly Lazy<ContentTypeCatalogue> types = new(() => ContentTypeCatalogue.Of(typeof(GameSession).Assembly));

    /// <summary>The running game.</summary>
    public Runtime Runtime { get; }

    /// <summary>The content library the scenes and assets come from.</summary>
    public ContentLibrary Content { get; }

    /// <summary>Pays the first use of the save records' serializer (a worker may call it while the program starts).</summary>
    public static void WarmUpSaves() => SaveRecordJson.WarmUp();

    /// <summary>Opens a session (see the remarks for what that does).</summary>
    /// <exception cref="DirectoryNotFoundException">The content folder does not exist.</exception>
    /// <exception cref="IOException">The data folder cannot be made.</exception>
    public static GameSession Open(GameSessionOptions options)
    {
        var content = Path.GetFullPath(options.ContentDir);
        if (!Directory.Exists(content)) throw new DirectoryNotFoundException($"content folder '{options.ContentDir}' not found");
        var data = Path.GetFullPath(options.DataDir);
        Directory.CreateDirectory(data);

        var runtime = new Runtime(options.Seed)
        {
            PersistentDataPath = data,
            ProductName = options.ProductName,
            Version = options.Version,
        };
        options.Configure?.Invoke(runtime);

        var library = new ContentLibrary(content, options.ContentTypes ?? ContentTypes);
        library.AttachTo(runtime);
        PointerPick.Install(runtime);
        SaveLibrary.For(runtime).FileExists();
        return new GameSession(runtime, library);
    }

    /// <summary>Loads the scene "scenes/NAME.yaml" of the content folder, ending any loaded scene.</summary>
    /// <exception cref="ContentException">The scene file or a file it needs is missing or faulty.</exception>
    public void LoadScene(string name) => Runtime.LoadScene(name);
}
