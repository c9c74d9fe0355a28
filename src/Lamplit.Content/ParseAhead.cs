using System.Collections.Concurrent;

namespace Lamplit.Engine;

/// <summary>
/// While a load reads its files one after another, the files they name are read ahead on the thread pool: every
/// ".yaml" file named in a parsed file is parsed, every model file (".glb", ".gltf") is imported, and what those
/// name in turn. The load takes a result when it reaches that file, if it was read from the same file it would
/// read; it reads anything else itself, so every fault is still found and reported by the load, in its order.
/// Warnings of an import read ahead are given when the load takes it. Results nobody takes are dropped.
/// </summary>
internal sealed class ParseAhead(ContentLibrary library, bool models)
{
    public sealed record Tree(YNode? Root);

    private sealed record Model(EngineObject Asset, List<string> Warnings);

    private readonly ConcurrentDictionary<string, Task<object?>> started = new(StringComparer.Ordinal);
    private volatile bool stopped;

    /// <summary>Starts reading ahead the files named in <paramref name="root"/>.</summary>
    public void Discover(YNode? root)
    {
        if (root is null || stopped) return;
        var stack = new Stack<YNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            switch (stack.Pop())
            {
                case YScalar s: Consider(s.Value); break;
                case YSeq q: foreach (var i in q.Items) if (i is not YScalar { Value.Length: < 6 }) stack.Push(i); break;
                case YMap m: foreach (var (_, v) in m.Entries) stack.Push(v); break;
            }
        }
    }

    private void Consider(string value)
    {
        bool yaml = value.EndsWith(".yaml", StringComparison.Ordinal);
        if (!yaml && !(models && (value.EndsWith(".glb", StringComparison.Ordinal) || value.EndsWith(".gltf", StringComparison.Ordinal)))) return;
        var rel = ContentPath.Normalize(value, out _);
        if (rel is null || library.IsCached(rel) || started.ContainsKey(rel)) return;
        var work = new Task<object?>(() => Read(rel, yaml));
        if (started.TryAdd(rel, work)) work.Start(TaskScheduler.Default);
    }

    private object? Read(string rel, bool yaml)
    {
        if (stopped) return null;
        var readable = library.ReadableOrNull(rel);
        if (readable is null) return null;
        try
        {
            if (yaml)
            {
                var root = ContentLibrary.ReadAndParse(rel, readable);
                Discover(root);
                return (readable, (object)new Tree(root));
            }
            var warnings = new List<string>();
            var asset = GltfImporter.Load(rel, readable, warnings.Add);
            return (readable, (object)new Model(asset, warnings));
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; } // the load reads it again and reports
    }

    /// <summary>The tree of <paramref name="rel"/> read ahead from <paramref name="readable"/>, or null (then the caller reads it).</summary>
    public Tree? TakeTree(string rel, string readable) => Take(rel, readable) as Tree;

    /// <summary>The model imported ahead, its warnings given now; or null (then the caller imports it).</summary>
    public EngineObject? TakeModel(string rel, string readable)
    {
        if (Take(rel, readable) is not Model m) return null;
        foreach (var w in m.Warnings) Log.Warning(w);
        return m.Asset;
    }

    private object? Take(string rel, string readable)
    {
        // Waiting runs the work here when no pool thread has begun it yet.
        if (!started.TryRemove(rel, out var work)) return null;
        if (work.GetAwaiter().GetResult() is not (string from, object result) || from != readable) return null;
        library.TakenAhead++;
        return result;
    }

    /// <summary>The load has ended: nothing more is started.</summary>
    public void Stop() => stopped = true;
}
