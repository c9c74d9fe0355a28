using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lamplit.Engine;

/// <summary>
/// The component and data-asset types that content files may name, handed to a <see cref="ContentLibrary"/> when it
/// is made. A catalogue holds the engine's own types and those of the assemblies it is made from: every concrete,
/// non-generic class deriving from <see cref="EngineObject"/>, so a new component class in one of them needs no
/// change anywhere else. Files name a type by its simple class name ("EventAsset"); a name shared by several
/// types must be written in full ("MyCommands.SubTalk", nested types as "Outer+Inner" or "Outer.Inner").
/// A catalogue does not change once made and may be shared by any number of libraries.
/// </summary>
public sealed class ContentTypeCatalogue
{
    private readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byDottedName = new(StringComparer.Ordinal);

    private ContentTypeCatalogue(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly>();
        foreach (var a in assemblies.Prepend(typeof(EngineObject).Assembly))
            if (seen.Add(a)) Scan(a);
    }

    /// <summary>The engine's types and those of <paramref name="assemblies"/> (a game, a test fixture).</summary>
    public static ContentTypeCatalogue Of(params Assembly[] assemblies) => new(assemblies);

    /// <summary>The engine's own types only (meshes, materials, colliders, UI, audio...).</summary>
    public static ContentTypeCatalogue EngineOnly { get; } = new([]);

    /// <summary>Every type in the catalogue, by full name.</summary>
    public IEnumerable<Type> Types => byFullName.Values.OrderBy(FullName, StringComparer.Ordinal);

    /// <summary>
    /// Finds a type by the name a file writes. Returns null and sets <paramref name="error"/> when the name is
    /// unknown (with close names) or names several types.
    /// </summary>
    public Type? Find(string name, out string? error)
    {
        var found = Lookup(name);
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

    /// <summary>The one type <paramref name="name"/> names, or null (without the error <see cref="Find"/> would give).</summary>
    internal Type? FindOne(string name) => Lookup(name) is [var one] ? one : null;

    /// <summary>The name written in files for a type when its simple name is ambiguous.</summary>
    internal static string FullName(Type t) => t.FullName ?? t.Name;

    private List<Type> Lookup(string name)
    {
        if (byFullName.TryGetValue(name, out var full)) return [full];
        if (name.Contains('.') && byDottedName.TryGetValue(name, out full)) return [full];
        return bySimpleName.TryGetValue(name, out var list) ? list : [];
    }

    private void Scan(Assembly a)
    {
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
            // "Outer.Inner" for a nested type.
            if (t.IsNested) byDottedName[FullName(t).Replace('+', '.')] = t;
        }
    }
}
