using System.Collections.Concurrent;
using System.Text;

namespace Lamplit.Engine;

/// <summary>
/// The content folder of a game: scenes ("scenes/NAME.yaml") and assets by content-relative path. Data assets
/// come from ".yaml" files, textures from ".png" files, other kinds through loaders registered by extension.
/// Each path is loaded once per library: every reference to it gets the same instance. A file with any fault
/// fails the whole load with a <see cref="ContentException"/> naming file, line and column; nothing half-loaded
/// is kept, and a scene that fails is never handed to the runtime.
/// </summary>
/// <remarks>
/// Order of a load: the fields of a data asset are set, then (once every asset it pulled in is loaded too) its
/// after-load hook runs. A scene is built with every field set and every reference resolved before
/// <see cref="Runtime.AddScene"/> runs the behaviours' hooks. The file format is described in docs/content-format.md.
/// </remarks>
public sealed class ContentLibrary : ISceneSource
{
    private readonly object gate = new();
    private readonly Dictionary<string, EngineObject> cache = new(StringComparer.Ordinal);
    // The paths in the cache, for the read-ahead workers (the cache itself is only touched by the load holding the gate:
    // a concurrent dictionary as the cache made rebuilding a scene from a warm library about twice as slow).
    private readonly ConcurrentDictionary<string, byte> cachedPaths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<ContentLibrary, string, string, EngineObject>> loaders = new(StringComparer.OrdinalIgnoreCase);
    private AssetBatch? batch;

    /// <summary>
    /// Opens the content folder <paramref name="rootDir"/>, whose files may name the classes of <paramref name="types"/>.
    /// The file kinds it reads besides YAML: images (.png), sounds (.wav, .ogg), fonts (.ttf, .otf, .ttc) and
    /// models (.gltf, .glb);
    /// <see cref="RegisterLoader"/> adds or replaces others.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public ContentLibrary(string rootDir, ContentTypeCatalogue types)
    {
        RootDir = Path.GetFullPath(rootDir);
        if (!Directory.Exists(RootDir)) throw new DirectoryNotFoundException($"content folder '{RootDir}' not found");
        Types = types;
        loaders[".png"] = LoadTexture;
        foreach (var (ext, loader) in ReadableAhead) loaders[ext] = loader;
    }

    private static readonly Func<ContentLibrary, string, string, EngineObject> ModelLoader = static (_, rel, full) => GltfImporter.Load(rel, full, Log.Warning);
    private static readonly Func<ContentLibrary, string, string, EngineObject> SoundLoader = static (_, _, full) => AudioClip.FromFile(full);
    private static readonly Func<ContentLibrary, string, string, EngineObject> FontLoader = static (lib, _, full) => Font.FromFile(full, lib.RootDir); // its bold face too must be a plain file inside the content folder

    // The built-in loaders, which need nothing of a load and may run on any thread: files they read are read ahead.
    private static readonly Dictionary<string, Func<ContentLibrary, string, string, EngineObject>> ReadableAhead = new(StringComparer.Ordinal)
    {
        [".wav"] = SoundLoader, [".ogg"] = SoundLoader,
        [".ttf"] = FontLoader, [".otf"] = FontLoader, [".ttc"] = FontLoader,
        [".gltf"] = ModelLoader, [".glb"] = ModelLoader,
    };

    /// <summary>The classes the library's files may name.</summary>
    public ContentTypeCatalogue Types { get; }

    /// <summary>The absolute path of the content folder.</summary>
    public string RootDir { get; }

    /// <summary>When set, every object read from here on remembers the place it was written (for content checks).</summary>
    public ContentPlaces? Places { get; set; }

    /// <summary>The library registered on a runtime by <see cref="AttachTo"/>, or null.</summary>
    public static ContentLibrary? FromRuntime(Runtime runtime) => runtime.GetService<ContentLibrary>();

    /// <summary>Makes this library the runtime's scene source and service, and its folder the game data folder.</summary>
    public void AttachTo(Runtime runtime)
    {
        runtime.SetService(this);
        runtime.SceneSource = this;
        runtime.GameDataPath = RootDir;
    }

    /// <summary>
    /// Runs the YAML reader once over a few lines, so that its first use (setting up the parser, compiling its
    /// patterns) is not paid by the first load. Safe on any thread, at any time; a program calls it on a worker as
    /// it starts.
    /// </summary>
    public static void WarmUp()
    {
        try { YamlTree.Parse("type: Warm\nname: \"a\"\nlist: [1, 2.5, -3]\nmap: {key: value}\nitems:\n  - 'x'\n  - !Tag {a: 1}\n", "warm-up"); }
        catch (ContentException) { }
    }

    // ----- loaders -----

    /// <summary>
    /// Registers the loader of files with <paramref name="extension"/> (".wav") for this library, in place of the
    /// built-in one of the same extension. ".yaml" is always read as a data asset.
    /// </summary>
    public void RegisterLoader(string extension, Func<ContentLibrary, string, string, EngineObject> loader)
    {
        var ext = CheckExtension(extension);
        lock (gate) loaders[ext] = loader;
    }

    private static string CheckExtension(string extension)
    {
        if (string.IsNullOrEmpty(extension) || extension.Contains('/')) throw new ArgumentException("expected an extension such as \".wav\"", nameof(extension));
        var ext = extension.StartsWith('.') ? extension : "." + extension;
        if (ext.Equals(".yaml", StringComparison.OrdinalIgnoreCase)) throw new ArgumentException(".yaml files are data assets, scenes and prefabs; no other loader can take them", nameof(extension));
        return ext.ToLowerInvariant();
    }

    private Func<ContentLibrary, string, string, EngineObject>? LoaderFor(string ext) => loaders.TryGetValue(ext, out var l) ? l : null;

    // ----- scenes -----

    /// <inheritdoc/>
    public Scene LoadScene(string name, Runtime runtime) => LoadScene(name, runtime.Log.Warning);

    /// <summary>Builds the scene "scenes/<paramref name="name"/>.yaml" (not yet loaded in any runtime).</summary>
    public Scene LoadScene(string name) => LoadScene(name, Log.Warning);

    private Scene LoadScene(string name, Action<string> warn)
    {
        var rel = ContentPath.Normalize($"scenes/{name}.yaml", out var err)
            ?? throw new ContentException($"scenes/{name}.yaml", 0, 0, $"bad scene name '{name}': {err}");
        lock (gate)
        {
            BeginLoad();
            try
            {
                var scene = new Scene(name);
                var scope = new ReadScope(this, scene, warn);
                return new SceneReader(this, scope).Build(rel);
            }
            finally { EndLoad(); }
        }
    }

    // ----- assets -----

    /// <summary>
    /// The asset at a content-relative path ("events/arrival.yaml", "textures/wall.png"), loaded on first use
    /// and shared afterwards.
    /// </summary>
    /// <exception cref="ContentException">The file is missing or faulty, or holds something other than a <typeparamref name="T"/>.</exception>
    public T LoadAsset<T>(string path) where T : EngineObject => (T)LoadAsset(path, typeof(T));

    /// <summary>The asset at a content-relative path, which must be a <paramref name="type"/>.</summary>
    public EngineObject LoadAsset(string path, Type type)
    {
        SplitPart(path, out var file, out var part);
        var rel = ContentPath.Normalize(file, out var err) ?? throw new ContentException(path, 0, 0, err);
        if (part is not null) return LoadPart(rel, part, type, null);
        return LoadAssetCore(rel, type, null, null)!;
    }

    // "characters/mina.glb#Wave" names the part "Wave" of a model file.
    private static void SplitPart(string path, out string file, out string? part)
    {
        int hash = path.IndexOf('#');
        file = hash < 0 ? path : path[..hash];
        part = hash < 0 ? null : path[(hash + 1)..];
    }

    private EngineObject LoadPart(string rel, string part, Type type, YNode? place)
    {
        var whole = LoadAssetCore(rel, typeof(EngineObject), null, place);
        if (whole is not ModelAsset model)
            throw Fault(place, rel, $"'{rel}#{part}' names a part of '{rel}', which is a {TypeNames.Of(whole.GetType())}; expected a model file (.gltf or .glb) before '#'");
        if (model.FindPart(part, type) is { } found) return found;
        var names = model.PartNames.Distinct().ToList();
        var hint = NameSuggest.DidYouMean(part, names);
        throw Fault(place, rel, $"model '{rel}' has no {TypeNames.Of(type)} named '{part}'; " + (hint.Length > 0 ? hint : names.Count > 0 ? "it has " + string.Join(", ", names) : "it has no named parts"));
    }

    /// <summary>True when the content-relative path was loaded and kept (asked from any thread; a load going on may add to it).</summary>
    internal bool WasLoaded(string rel) => cachedPaths.ContainsKey(rel);

    private void Keep(string rel, EngineObject o)
    {
        cache[rel] = o;
        cachedPaths[rel] = 0;
        batch!.Added.Add(rel);
    }

    /// <summary>Whether a file exists at the content-relative path (with exactly that spelling).</summary>
    public bool Exists(string path)
    {
        var rel = ContentPath.Normalize(path, out _);
        return rel is not null && FileExistsExact(rel);
    }

    /// <summary>The absolute path of a content-relative path.</summary>
    /// <exception cref="ArgumentException">The path is absolute or leaves the content folder.</exception>
    public string GetFullPath(string path)
    {
        var rel = ContentPath.Normalize(path, out var err) ?? throw new ArgumentException(err, nameof(path));
        return Path.Combine(RootDir, rel.Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// The content-relative paths of the files under <paramref name="folder"/> ("" for all), sub-folders
    /// included, in ordinal order. Settings files beside assets ("wall.png.yaml") are not listed.
    /// </summary>
    public IEnumerable<string> ListAssets(string folder = "")
    {
        string dir = RootDir;
        if (folder.Trim('/').Length > 0)
        {
            var rel = ContentPath.Normalize(folder.TrimEnd('/'), out var err) ?? throw new ArgumentException(err, nameof(folder));
            dir = Path.Combine(RootDir, rel);
        }
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => !(f.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) && File.Exists(f[..^5])))
            .Select(f => Path.GetRelativePath(RootDir, f).Replace(Path.DirectorySeparatorChar, '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Loads an asset named in a content file; faults of the reference itself are placed at <paramref name="place"/>.</summary>
    internal EngineObject? LoadAssetFrom(string path, Type expected, string fromFile, YNode place)
    {
        SplitPart(path, out var file, out var part);
        var rel = ContentPath.Normalize(file, out var err) ?? throw new ValueFault(place, err);
        if (part is not null) return LoadPart(rel, part, expected, place);
        return LoadAssetCore(rel, expected, fromFile, place);
    }

    private EngineObject LoadAssetCore(string rel, Type expected, string? fromFile, YNode? place)
    {
        lock (gate)
        {
            if (cache.TryGetValue(rel, out var cached)) return Check(cached, rel, expected, place);
            BeginLoad();
            try { return LoadUncached(rel, expected, place); }
            finally { EndLoad(); }
        }
    }

    private EngineObject LoadUncached(string rel, Type expected, YNode? place)
    {
        bool outer = batch is null;
        batch ??= new AssetBatch();
        EngineObject loaded;
        try
        {
            loaded = LoadFresh(rel, expected, place);
        }
        catch when (outer)
        {
            foreach (var key in batch.Added)
            {
                cache.Remove(key);
                cachedPaths.TryRemove(key, out _);
            }
            batch = null;
            throw;
        }
        if (outer)
        {
            var done = batch;
            batch = null;
            foreach (var asset in done.Completed) RunHook(asset);
        }
        return Check(loaded, rel, expected, place);
    }

    private static EngineObject Check(EngineObject o, string rel, Type expected, YNode? place)
    {
        if (expected.IsInstanceOfType(o)) return o;
        throw Fault(place, rel, $"'{rel}' holds a {TypeNames.Of(o.GetType())}; expected a {TypeNames.Of(expected)}");
    }

    private static void RunHook(DataAsset asset)
    {
        try { asset.NotifyLoaded(); }
        catch (Exception e)
        {
            Log.Error($"after-load hook of {asset.GetType().Name} '{asset.AssetPath}' failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static Exception Fault(YNode? place, string rel, string message) =>
        place is not null ? new ValueFault(place, message) : new ContentException(rel, 0, 0, message);

    private EngineObject LoadFresh(string rel, Type expected, YNode? place)
    {
        var ext = ContentPath.Extension(rel);
        // An asset made ahead passed the checks below on its worker, against this load's folder listings.
        var o = ext == ".yaml" ? null : ahead?.TakeAsset(rel);
        if (o is null)
        {
            if (!FileExistsExact(rel)) throw Fault(place, rel, NotFound(rel, expected == typeof(SceneObject) ? "prefab" : "asset"));
            var readable = ReadablePath(rel, place);
            if (ext == ".yaml") return expected == typeof(SceneObject) ? LoadTemplate(rel) : LoadYamlAsset(rel);
            var loader = LoaderFor(ext)
                ?? throw Fault(place, rel, $"no loader for '{ext}' files ('{rel}'); expected .yaml, .png or an extension with a registered loader");
            try { o = loader(this, rel, readable); }
            catch (ContentException) { throw; }
            catch (Exception e) { throw new ContentException(rel, 0, 0, $"cannot load: {e.Message}"); }
            if (o is null) throw new ContentException(rel, 0, 0, "the loader returned nothing");
        }
        if (o.Name.Length == 0) o.Name = ContentPath.NameOf(rel);
        Keep(rel, o);
        if (o is DataAsset da)
        {
            if (da.AssetPath.Length == 0) da.AssetPath = rel;
            batch!.Completed.Add(da);
        }
        return o;
    }

    /// <summary>
    /// A template object: the one root object of a prefab file, built once outside any scene (so none of its hooks
    /// run) and shared; the game clones it where it is wanted.
    /// </summary>
    private SceneObject LoadTemplate(string rel)
    {
        var scene = new Scene("template " + rel);
        var scope = new ReadScope(this, scene, Log.Warning);
        new SceneReader(this, scope).Build(rel);
        if (scene.Roots.Count != 1)
            throw new ContentException(rel, 0, 0, $"a template holds one object, with the rest as its children; '{rel}' has {scene.Roots.Count} at the top; expected one");
        var template = scene.Roots[0];
        Keep(rel, template);
        return template;
    }

    private EngineObject LoadYamlAsset(string rel)
    {
        var root = ParseFile(rel, null, null);
        if (root is null) throw new ContentException(rel, 0, 0, "the file is empty; expected 'type: TypeName' followed by fields");
        if (root is not YMap map) throw new ContentException(rel, root.Line, root.Column, $"{root.Kind} is not an asset; expected a mapping with 'type: TypeName' and fields");
        if (map.Has("objects") && map.ClassNode is null)
            throw new ContentException(rel, map.Line, map.Column, "this is a scene or prefab file (it has 'objects:'); expected an asset file with 'type: TypeName'");
        if (map.ClassNode is null) throw new ContentException(rel, map.Line, map.Column, "the asset has no type; expected 'type: TypeName' (for one, type: EventAsset)");
        DataAsset asset;
        try
        {
            var t = ComponentFactory.ClassOf(map, Types, out var typeNode);
            asset = ComponentFactory.CreateAsset(t, typeNode);
        }
        catch (ValueFault f) { throw new ContentException(rel, f.Node.Line, f.Node.Column, f.Message); }

        asset.Name = ContentPath.NameOf(rel);
        asset.AssetPath = rel;
        Keep(rel, asset); // before its fields, so that assets referring back to it get this instance
        var scope = new ReadScope(this, null, Log.Warning);
        var reader = new ValueReader(scope, rel);
        if (asset is Material mat) reader.ReadMaterial(mat, map);
        else reader.ReadFields(asset, map, null, ComponentFactory.OwnKeys(map));
        scope.RunFixups();
        scope.RunLinkChecks();
        scope.CheckBindings();
        scope.ThrowIfFailed();
        batch!.Completed.Add(asset);
        return asset;
    }

    private EngineObject LoadTexture(ContentLibrary self, string rel, string abs)
    {
        var size = PngInfo.Read(abs) ?? throw new ContentException(rel, 0, 0, "not a PNG image; expected a file that starts with the PNG signature and header");
        if (size.Width > MaxTextureSide || size.Height > MaxTextureSide)
            throw new ContentException(rel, 0, 0, $"the image is {size.Width} x {size.Height} pixels; expected at most {MaxTextureSide} on a side");
        var tex = new Texture { FilePath = abs, Width = size.Width, Height = size.Height };
        var sidecar = rel + ".yaml";
        if (FileExistsExact(sidecar))
        {
            var root = ParseFile(sidecar, null, null);
            if (root is YMap map)
            {
                foreach (var (k, v) in map.Entries)
                {
                    if (k.Value != "pointFilter")
                        throw new ContentException(sidecar, k.Line, k.Column, $"'{k.Value}' is not a texture setting; " + (NameSuggest.DidYouMean(k.Value, ["pointFilter"]) is { Length: > 0 } h ? h : "expected pointFilter"));
                    if (v is not YScalar s || !bool.TryParse(s.Value, out var pf))
                        throw new ContentException(sidecar, v.Line, v.Column, $"{v.Kind} is not a bool; expected true or false");
                    tex.PointFilter = pf;
                }
            }
            else if (root is not null) throw new ContentException(sidecar, root.Line, root.Column, $"{root.Kind} is not texture settings; expected pointFilter: true or false");
        }
        return tex;
    }

    // ----- files -----

    /// <summary>Reads and parses a content file; a missing file is reported at <paramref name="place"/> in <paramref name="fromFile"/> when given.</summary>
    internal YNode? ParseFile(string rel, string? fromFile, YNode? place)
    {
        // A file parsed ahead passed the checks below on its worker, against this load's folder listings.
        if (ahead is not null && ahead.TryTakeParsed(rel, out var early)) return early;
        if (!FileExistsExact(rel))
        {
            var msg = NotFound(rel, rel.StartsWith("scenes/", StringComparison.Ordinal) && fromFile is null ? "scene" : "file");
            if (fromFile is not null && place is not null) throw new ValueFault(place, msg);
            throw new ContentException(rel, 0, 0, msg);
        }
        var readable = ReadablePath(rel, fromFile is not null ? place : null);
        var root = ReadAndParse(rel, readable, lookForNames: ahead is not null, out bool mayName);
        if (mayName) ahead!.Discover(root, prepareNumbers: false);
        return root;
    }

    /// <summary>
    /// Reads and parses a content file at its readable path; with <paramref name="lookForNames"/>,
    /// <paramref name="mayName"/> tells whether it may name files to read ahead (false otherwise).
    /// </summary>
    internal static YNode? ReadAndParse(string rel, string readable, bool lookForNames, out bool mayName)
    {
        string text;
        try
        {
            var bytes = SafeFiles.ReadRegular(readable, MaxTextFileBytes);
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        }
        catch (DecoderFallbackException) { throw new ContentException(rel, 0, 0, "the file is not valid UTF-8 text; expected UTF-8"); }
        catch (IOException e) { throw new ContentException(rel, 0, 0, $"cannot read the file: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new ContentException(rel, 0, 0, $"cannot read the file: {e.Message}"); }
        // Only a file that mentions a file kind read ahead is searched for paths to read ahead.
        mayName = lookForNames && ReadAhead.MayName(text);
        return YamlTree.Parse(text, rel);
    }

    /// <summary>
    /// The readable file of a content path, or null when it is missing, misspelt or refused (checked as a load
    /// checks it, from any thread; the load itself reports why).
    /// </summary>
    internal string? ReadableOrNull(string rel, ConcurrentDictionary<string, HashSet<string>>? listings)
    {
        try { return FileExistsExact(rel, listings) ? ReadablePath(rel, null) : null; }
        catch (ContentException) { return null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>The longest side of a texture (what graphics cards take).</summary>
    public const int MaxTextureSide = 16384;

    /// <summary>The largest content text file read (a scene or asset is never near this).</summary>
    public const long MaxTextFileBytes = 64L << 20;

    /// <summary>
    /// The file a content path leads to, once it is known to be a plain file inside the content folder: a symbolic
    /// link that leads out of it, a pipe or a device is refused (at <paramref name="place"/> when given).
    /// </summary>
    private string ReadablePath(string rel, YNode? place)
    {
        var refusal = SafeFiles.CheckRegularInside(GetFullPath(rel), RootDir, out var real, out var detail);
        string? why = refusal switch
        {
            FileRefusal.None => null,
            FileRefusal.Missing => $"'{rel}' leads to a file that does not exist",
            FileRefusal.Outside or FileRefusal.LinkLeaves => $"'{rel}' is a symbolic link (or passes one) that leads out of the content folder; expected a file inside it",
            FileRefusal.Folder => $"'{rel}' is a folder; expected a file",
            FileRefusal.Special => $"'{rel}' is not a plain file (a pipe, device or socket); expected a file",
            _ => $"'{rel}' cannot be followed: {detail}",
        };
        if (why is not null) throw Fault(place, rel, why);
        return real;
    }

    private string NotFound(string rel, string what)
    {
        string hint = "";
        int slash = rel.LastIndexOf('/');
        string folder = slash < 0 ? "" : rel[..slash];
        string dir = Path.Combine(RootDir, folder);
        if (Directory.Exists(dir))
        {
            var names = Directory.EnumerateFiles(dir).Select(f => (folder.Length > 0 ? folder + "/" : "") + Path.GetFileName(f));
            hint = NameSuggest.DidYouMean(rel, names);
        }
        else if (folder.Length > 0) hint = $"there is no folder '{folder}'";
        return $"{what} '{rel}' not found in the content folder" + (hint.Length > 0 ? "; " + hint : "");
    }

    /// <summary>True when the file exists with exactly this spelling (also on file systems that ignore case).</summary>
    private bool FileExistsExact(string rel) => FileExistsExact(rel, Monitor.IsEntered(gate) ? listings : null);

    private bool FileExistsExact(string rel, ConcurrentDictionary<string, HashSet<string>>? known)
    {
        var full = GetFullPath(rel);
        if (!File.Exists(full)) return false;
        string dir = RootDir;
        foreach (var part in rel.Split('/'))
        {
            if (!HasName(dir, part, known)) return false;
            dir = Path.Combine(dir, part);
        }
        return true;
    }

    // The names in each folder, read once per load (a scene reads hundreds of files from a few dozen folders)
    // instead of once per part of every path. Kept only while a load holds the gate, so every load sees the
    // folder as it is when the load starts; its read-ahead workers share them.
    private ConcurrentDictionary<string, HashSet<string>>? listings;
    private int loadDepth;
    private ReadAhead? ahead;

    /// <summary>Whether loads read the files they name ahead on the thread pool (see <see cref="ReadAhead"/>); on unless a test compares.</summary>
    internal bool ReadsAhead { get; set; } = true;

    /// <summary>How many assets (models, fonts, sounds) loads have taken made ahead (for tests).</summary>
    internal int TakenAhead { get; set; }

    private void BeginLoad()
    {
        if (loadDepth++ > 0) return;
        listings = new ConcurrentDictionary<string, HashSet<string>>(StringComparer.Ordinal);
        if (!ReadsAhead) return;
        // A loader registered in place of a built-in one is not known to be safe off the loading thread.
        var builtIn = new Dictionary<string, Func<ContentLibrary, string, string, EngineObject>>(StringComparer.Ordinal);
        foreach (var (ext, loader) in ReadableAhead)
            if (LoaderFor(ext) == loader) builtIn[ext] = loader;
        ahead = new ReadAhead(this, builtIn, listings);
    }

    private void EndLoad()
    {
        if (--loadDepth > 0) return;
        listings = null;
        ahead = null;
    }

    // Whether the folder holds an entry spelt exactly so: from the load's listings when it keeps them; outside a load,
    // from the folder's entries matching the name (no listing is made to be thrown away).
    private static bool HasName(string dir, string name, ConcurrentDictionary<string, HashSet<string>>? known)
    {
        if (known is null)
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir, name))
                if (Path.GetFileName(entry) == name) return true;
            return false;
        }
        if (!known.TryGetValue(dir, out var names))
        {
            names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir)) names.Add(Path.GetFileName(entry));
            // Two threads may read the same folder at once; the listings are the same, and never changed once kept.
            names = known.GetOrAdd(dir, names);
        }
        return names.Contains(name);
    }

    private sealed class AssetBatch
    {
        public readonly List<string> Added = new();
        public readonly List<DataAsset> Completed = new();
    }
}
