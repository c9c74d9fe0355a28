using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lamplit.Engine;

/// <summary>
/// The component and data-asset types that content files may name. Types are found by their simple class name
/// ("EventAsset") in every loaded assembly that references the engine; a name shared by several types must be
/// written in full ("MyCommands.SubTalk", nested types as "Outer+Inner"). Generic types cannot be named.
/// Assemblies that are not loaded yet are found through the references of the loaded ones, or can be registered.
/// </summary>
public static class ContentTypes
{
    private static readonly object gate = new();
    private static readonly HashSet<Assembly> scanned = new();
    // The scanned assemblies that can hold content types: the engine and those that reference it.
    private static readonly List<Assembly> relevant = new();
    private static bool expanded;
    private static readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private static readonly string engineName = typeof(EngineObject).Assembly.GetName().Name!;

    /// <summary>Adds the types of an assembly (for assemblies loaded in ways the automatic scan does not see).</summary>
    public static void Register(Assembly assembly)
    {
        lock (gate) Scan(assembly);
    }

    /// <summary>
    /// Finds a type by name. Returns null and sets <paramref name="error"/> when the name is unknown (with close
    /// names) or names several types.
    /// </summary>
    internal static Type? Find(string name, out string? error)
    {
        lock (gate)
        {
            ScanLoaded();
            if (!expanded)
            {
                // Load every game assembly reachable from the loaded ones first, so that a name means the same
                // type whether or not its assembly happened to be loaded already.
                expanded = true;
                LoadReferenced();
            }
            var found = Lookup(name);
            if (found.Count == 0 && LoadReferenced()) found = Lookup(name);
            if (found.Count == 1) { error = null; return found[0]; }
            if (found.Count > 1)
            {
                error = $"the type name '{name}' is ambiguous; expected one of {string.Join(", ", found.Select(t => $"'{FullName(t)}'").OrderBy(s => s, StringComparer.Ordinal))}";
                return null;
            }
            var hint = NameSuggest.DidYouMean(name, bySimpleName.Keys);
            error = $"unknown type '{name}'" + (hint.Length > 0 ? "; " + hint : "; expected the class name of a component or data asset");
            return null;
        }
    }

    /// <summary>The name written in files for a type when its simple name is ambiguous.</summary>
    internal static string FullName(Type t) => t.FullName ?? t.Name;

    private static List<Type> Lookup(string name)
    {
        if (byFullName.TryGetValue(name, out var full)) return [full];
        if (name.Contains('.') && byFullName.TryGetValue(ReplaceLastDots(name), out full)) return [full];
        return bySimpleName.TryGetValue(name, out var list) ? list : [];
    }

    // "Outer.Inner" for a nested type: try the nested form for each trailing dot.
    private static string ReplaceLastDots(string name)
    {
        foreach (var key in byFullName.Keys)
            if (key.Replace('+', '.') == name) return key;
        return name;
    }

    private static void ScanLoaded()
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Scan(a);
    }

    // Loads the not-yet-loaded assemblies that reference the engine: those beside the application (a
    // compiler drops references to assemblies whose types the code never names), and those that loaded
    // game assemblies reference.
    private static bool LoadReferenced()
    {
        bool added = LoadFromAppFolder();
        var queue = new Queue<Assembly>(relevant.Where(a => !a.IsDynamic && a != typeof(EngineObject).Assembly));
        var loadedNames = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).ToHashSet();
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name is null || loadedNames.Contains(r.Name)) continue;
                loadedNames.Add(r.Name);
                Assembly loaded;
                try { loaded = Assembly.Load(r); } catch (Exception) { continue; }
                if (Scan(loaded)) { added = true; queue.Enqueue(loaded); }
            }
        }
        return added;
    }

    private static bool LoadFromAppFolder()
    {
        bool added = false;
        string dir = AppContext.BaseDirectory;
        if (!Directory.Exists(dir)) return false;
        var loaded = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var dll in Directory.EnumerateFiles(dir, "*.dll"))
        {
            if (loaded.Contains(Path.GetFileNameWithoutExtension(dll)) || !ReferencesEngine(dll)) continue;
            try
            {
                var asm = Assembly.Load(AssemblyName.GetAssemblyName(dll));
                added |= Scan(asm);
            }
            catch (Exception e) when (e is IOException or BadImageFormatException or FileLoadException) { }
        }
        return added;
    }

    // Reads the assembly's references from its metadata without loading it.
    private static bool ReferencesEngine(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            if (!pe.HasMetadata) return false;
            var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
            if (!md.IsAssembly) return false;
            foreach (var h in md.AssemblyReferences)
                if (md.GetString(md.GetAssemblyReference(h).Name) == engineName) return true;
            return false;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException or UnauthorizedAccessException) { return false; }
    }

    private static bool Scan(Assembly a)
    {
        if (!scanned.Add(a)) return false;
        if (a != typeof(EngineObject).Assembly && !a.GetReferencedAssemblies().Any(r => r.Name == engineName)) return false;
        relevant.Add(a);
        Type?[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t is null || !t.IsClass || t.IsGenericType || t.ContainsGenericParameters) continue;
            if (!typeof(EngineObject).IsAssignableFrom(t) || t.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            if (!bySimpleName.TryGetValue(t.Name, out var list)) bySimpleName[t.Name] = list = new List<Type>();
            if (!list.Contains(t)) list.Add(t);
            byFullName[FullName(t)] = t;
        }
        return true;
    }
}
