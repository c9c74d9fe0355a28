using System.Collections.Concurrent;

namespace Lamplit.Engine;

/// <summary>
/// While a load reads its files one after another, the files named in those it has read are read ahead on the
/// thread pool: YAML files are parsed (and the files they name read ahead in turn), model files imported, fonts
/// and sounds read. None of that needs anything the load makes. The load takes a file's result when it reaches
/// that file, if it was made from the same file it would read; otherwise (or when the read ahead failed) it reads
/// the file itself, so every fault is still found, and reported, by the load in its own order. The warnings of a
/// model imported ahead are given when the load takes it, where the load's own import would give them. Files that
/// were loaded before the load began are not read again; results nobody takes are dropped with the load. The
/// authored fields of the classes the parsed files name are looked up too, so the load finds them ready.
/// </summary>
internal sealed class ReadAhead(
    ContentLibrary library,
    IReadOnlyDictionary<string, Func<ContentLibrary, string, string, EngineObject>> loaders,
    ConcurrentDictionary<string, HashSet<string>> listings)
{
    private sealed record Parsed(YNode? Root);
    private sealed record Made(EngineObject Asset, List<string> Warnings);

    private static readonly Task<object?> Taken = Task.FromResult<object?>(null);

    private readonly ConcurrentDictionary<string, Task<object?>> started = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> classes = new(StringComparer.Ordinal);

    /// <summary>Whether <paramref name="text"/> may name a file this reads ahead (a cheap test before walking its tree).</summary>
    public static bool MayName(string text) =>
        text.Contains(".yaml", StringComparison.Ordinal) || text.Contains(".gl", StringComparison.Ordinal) || text.Contains(".tt", StringComparison.Ordinal)
        || text.Contains(".otf", StringComparison.Ordinal) || text.Contains(".wav", StringComparison.Ordinal) || text.Contains(".ogg", StringComparison.Ordinal);

    /// <summary>
    /// Starts reading the files named in <paramref name="root"/> (not yet loaded, nor started); with
    /// <paramref name="prepareNumbers"/>, works out the numbers of its lists too (worth it on a worker only: the
    /// loading thread reads each number once anyway).
    /// </summary>
    public void Discover(YNode? root, bool prepareNumbers)
    {
        if (root is null) return;
        var stack = new Stack<YNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            switch (stack.Pop())
            {
                case YScalar s: Consider(s.Value); break;
                case YSeq q:
                    foreach (var i in q.Items)
                    {
                        if (i is not YScalar item) { stack.Push(i); continue; }
                        // A number, as lists of them (a mesh's) are read on the loading thread.
                        if (prepareNumbers && item.IsPlain && item.Value.Length > 0 && (char.IsAsciiDigit(item.Value[0]) || item.Value[0] is '-' or '+' or '.'))
                            ValueReader.Prepare(item);
                        if (item.Value.Length >= 6) Consider(item.Value);
                    }
                    break;
                case YMap m:
                    if ((m.Tag ?? (m.Get("type") as YScalar)?.Value) is { } name && classes.TryAdd(name, 0) && library.Types.FindOne(name) is { } t)
                        AuthoredFields.Of(t);
                    foreach (var (_, v) in m.Entries) stack.Push(v);
                    break;
            }
        }
    }

    private void Consider(string value)
    {
        int dot = value.LastIndexOf('.');
        if (dot < 1 || value.Length - dot > 5) return;
        var ext = value[dot..];
        Func<string, object?> read;
        if (ext == ".yaml") read = Parse;
        else if (loaders.TryGetValue(ext, out var loader)) read = rel => Make(rel, loader);
        else return;
        var rel = ContentPath.Normalize(value, out _);
        if (rel is null || started.ContainsKey(rel) || library.WasLoaded(rel)) return;
        // On the pool: to its shared queue even from a pool thread (a load on a worker), so that idle workers take it
        // at once. Beside the load: on its scheduler when it runs on one of its own (a load in the background of a game).
        var work = new Task<object?>(() => read(rel), TaskCreationOptions.PreferFairness);
        if (started.TryAdd(rel, work)) work.Start(TaskScheduler.Current);
    }

    private Parsed? Parse(string rel)
    {
        var readable = library.ReadableOrNull(rel, listings);
        if (readable is null) return null;
        YNode? root;
        try { root = ContentLibrary.ReadAndParse(rel, readable, lookForNames: false, out _); Discover(root, prepareNumbers: true); }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; } // the load reads it again and reports
        return new Parsed(root);
    }

    private Made? Make(string rel, Func<ContentLibrary, string, string, EngineObject> loader)
    {
        var readable = library.ReadableOrNull(rel, listings);
        if (readable is null) return null;
        try
        {
            var warnings = new List<string>();
            var asset = ContentPath.Extension(rel) is ".glb" or ".gltf" ? GltfImporter.Load(rel, readable, warnings.Add) : loader(library, rel, readable);
            return asset is null ? null : new Made(asset, warnings);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    private object? Take(string rel)
    {
        // Waiting runs the work here when no pool thread has begun it yet.
        if (!started.TryGetValue(rel, out var work) || work == Taken || !started.TryUpdate(rel, Taken, work)) return null;
        return work.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The tree of <paramref name="rel"/> parsed ahead; false when there is none to take. A file is only read ahead
    /// when it exists with that spelling and is a plain file inside the content folder, as the load checks it.
    /// </summary>
    public bool TryTakeParsed(string rel, out YNode? root)
    {
        root = null;
        if (Take(rel) is not Parsed p) return false;
        root = p.Root;
        return true;
    }

    /// <summary>The asset of <paramref name="rel"/> made ahead (from a file checked as for <see cref="TryTakeParsed"/>), its warnings given now; or null.</summary>
    public EngineObject? TakeAsset(string rel)
    {
        if (Take(rel) is not Made m) return null;
        library.TakenAhead++;
        foreach (var w in m.Warnings) Log.Warning(w);
        return m.Asset;
    }
}
