using System.Collections.Concurrent;

namespace Lamplit.Engine;

/// <summary>
/// While a load reads its YAML files one after another, the model files (".glb", ".gltf") named in them are
/// imported ahead on the thread pool: an import is long and needs nothing the load makes. The load takes the
/// model when it reaches that file, if it was imported from the same file it would read; otherwise (or when the
/// import failed) it imports it itself, so every fault is still found and reported by the load. The warnings of an
/// import made ahead are given when the load takes it, where the load's own import would give them. Models nobody
/// takes are dropped.
/// </summary>
internal sealed class ImportAhead(ContentLibrary library)
{
    private sealed record Model(string Readable, EngineObject Asset, List<string> Warnings);

    private readonly ConcurrentDictionary<string, Task<Model?>> started = new(StringComparer.Ordinal);

    /// <summary>Starts importing the model files named in <paramref name="root"/> (not yet loaded).</summary>
    public void Discover(YNode? root)
    {
        if (root is null) return;
        var stack = new Stack<YNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            switch (stack.Pop())
            {
                case YScalar s: Consider(s.Value); break;
                case YSeq q: foreach (var i in q.Items) if (i is not YScalar { Value.Length: < 5 }) stack.Push(i); break;
                case YMap m: foreach (var (_, v) in m.Entries) stack.Push(v); break;
            }
        }
    }

    private void Consider(string value)
    {
        if (!value.EndsWith(".glb", StringComparison.Ordinal) && !value.EndsWith(".gltf", StringComparison.Ordinal)) return;
        var rel = ContentPath.Normalize(value, out _);
        if (rel is null || library.IsCached(rel) || started.ContainsKey(rel)) return;
        var work = new Task<Model?>(() => Import(rel));
        if (started.TryAdd(rel, work)) work.Start(TaskScheduler.Default);
    }

    private Model? Import(string rel)
    {
        var readable = library.ReadableOrNull(rel);
        if (readable is null) return null;
        try
        {
            var warnings = new List<string>();
            return new Model(readable, GltfImporter.Load(rel, readable, warnings.Add), warnings);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; } // the load imports it again and reports
    }

    /// <summary>The model of <paramref name="rel"/> imported ahead from <paramref name="readable"/>, its warnings given now; or null.</summary>
    public EngineObject? TakeModel(string rel, string readable)
    {
        // Waiting runs the import here when no pool thread has begun it yet.
        if (!started.TryRemove(rel, out var work) || work.GetAwaiter().GetResult() is not { } m || m.Readable != readable) return null;
        library.TakenAhead++;
        foreach (var w in m.Warnings) Log.Warning(w);
        return m.Asset;
    }
}
