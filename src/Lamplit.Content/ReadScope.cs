namespace Lamplit.Engine;

/// <summary>A value fault at a node; the reader adds the file and the member being read.</summary>
internal sealed class ValueFault(YNode node, string message) : Exception(message)
{
    public YNode Node { get; } = node;
}

/// <summary>
/// What one load (a scene with its includes, or one asset file) collects while it reads: faults, references to
/// resolve once every object exists, and callback bindings to check once every reference is resolved.
/// </summary>
internal sealed class ReadScope(ContentLibrary library, Scene? scene, Action<string> warn)
{
    private const int MaxProblems = 50;

    public ContentLibrary Library { get; } = library;

    /// <summary>The scene being built, or null in an asset file (which cannot refer to scene objects).</summary>
    public Scene? Scene { get; } = scene;

    public Action<string> Warn { get; } = warn;

    public List<ContentProblem> Problems { get; } = new();

    private readonly List<(Action run, string file, string prefix)> fixups = new();
    private readonly List<(CallbackBinding binding, YNode place, string file, string prefix)> bindings = new();

    private readonly List<(IAuthoredLinkCheck target, YMap map, string file)> linkChecks = new();

    public int FixupCount => fixups.Count;

    /// <summary>Asks <paramref name="target"/> for its faults once every reference of the load is resolved.</summary>
    public void AddLinkCheck(IAuthoredLinkCheck target, YMap map, string file) => linkChecks.Add((target, map, file));

    /// <summary>Runs the link checks in reading order; each fault is placed at its field's value (or the whole mapping).</summary>
    public void RunLinkChecks()
    {
        foreach (var (target, map, file) in linkChecks)
        {
            string typeName = TypeNames.Of(target.GetType());
            try
            {
                foreach (var (field, problem) in target.CheckLinks())
                {
                    YNode place = map.Get(field) ?? map;
                    Problem(file, place, $"{typeName}.{field}: {problem}");
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Problem(file, map, $"{typeName}: its check of the authored links failed ({e.GetType().Name}: {e.Message})");
            }
        }
        linkChecks.Clear();
    }

    public void AddFixup(Action run, string file, string prefix) => fixups.Add((run, file, prefix));

    public void AddBinding(CallbackBinding b, YNode place, string file, string prefix) => bindings.Add((b, place, file, prefix));

    public void Problem(string file, YNode node, string message) => Problem(new ContentProblem(file, node.Line, node.Column, message));

    public void Problem(ContentProblem p)
    {
        if (Problems.Count < MaxProblems && !Problems.Contains(p)) Problems.Add(p);
    }

    public void AddProblems(IEnumerable<ContentProblem> ps)
    {
        foreach (var p in ps) Problem(p);
    }

    /// <summary>Runs a step, recording its fault instead of stopping the load.</summary>
    public void Guard(string file, string prefix, Action step)
    {
        try { step(); }
        catch (ValueFault f) { Problem(file, f.Node, prefix + f.Message); }
        catch (ContentException e) { AddProblems(e.Problems); }
    }

    /// <summary>Resolves the references in the order they were read (struct values copied back after their parts).</summary>
    public void RunFixups()
    {
        // A fixup may add more (a struct copied back after its parts): index, not foreach.
        for (int i = 0; i < fixups.Count; i++)
        {
            var (run, file, prefix) = fixups[i];
            Guard(file, prefix, run);
        }
        fixups.Clear();
    }

    /// <summary>Checks that every callback binding names a method its target has.</summary>
    public void CheckBindings()
    {
        foreach (var (b, place, file, prefix) in bindings)
        {
            var err = b.Resolve();
            if (err is null) continue;
            string hint = "";
            if (b.Target is not null)
            {
                var names = b.Target.GetType().GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                    .Where(m => !m.IsSpecialName && m.DeclaringType != typeof(object)).Select(m => m.Name)
                    .Concat(b.Target.GetType().GetProperties().Where(p => p.CanWrite).Select(p => p.Name));
                if (!names.Contains(b.Method)) hint = NameSuggest.DidYouMean(b.Method, names);
            }
            Problem(file, place, $"{prefix}bad callback: {err}" + (hint.Length > 0 ? "; " + hint : ""));
        }
        bindings.Clear();
    }

    /// <summary>Throws the collected faults, if any.</summary>
    public void ThrowIfFailed()
    {
        if (Problems.Count == 0) return;
        // Report in reading order: files as they first appear, then by place in each file.
        var files = Problems.Select(p => p.File).Distinct().ToList();
        throw new ContentException(Problems.OrderBy(p => files.IndexOf(p.File)).ThenBy(p => p.Line).ThenBy(p => p.Column).ToArray());
    }
}
