
namespace Lamplit.Engine;

// References: asset paths, scene objects and components by path, inline components.
internal sealed partial class ValueReader
{
    private static bool TakesAssets(Type t) => !typeof(Component).IsAssignableFrom(t) && t != typeof(SceneObject);
    private static bool TakesSceneRefs(Type t) => t.IsAssignableFrom(typeof(SceneObject)) || typeof(Component).IsAssignableFrom(t) || t.IsAssignableFrom(typeof(Component));

    /// <summary>Reads an asset path, an object or component reference, an inline component or an inline material.</summary>
    public void ReadReference(YNode node, Type type, SceneObject? owner, Action<object?> sink)
    {
        string tn = TypeNames.Of(type);
        switch (node)
        {
            case YScalar { IsNull: true }:
                sink(null);
                return;
            case YScalar s when type == typeof(SceneObject) && s.Value.EndsWith(".yaml", StringComparison.Ordinal):
                // A path names a template object: the root of a prefab file, shared, outside every scene.
                sink(scope.Library.LoadAssetFrom(s.Value, type, file, s));
                return;
            case YScalar s:
                if (!TakesAssets(type))
                    throw new ValueFault(node, $"'{s.Value}' is a text, not a reference to a {tn}; expected " + SceneRefForm(type));
                sink(scope.Library.LoadAssetFrom(s.Value, type, file, s));
                return;
            case YMap m when m.Has("object"):
                ReadSceneRef(m, type, owner, sink);
                return;
            case YMap m when m.ClassNode is not null && (typeof(Component).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(Component))):
                sink(ReadInlineComponent(m, type, owner));
                return;
            case YMap m when m.Has("asset"):
                OnlyKeys(m, "asset");
                if (!TakesAssets(type)) throw new ValueFault(m.KeyNode("asset")!, $"a {tn} is not an asset; expected " + SceneRefForm(type));
                var pathNode = m.Get("asset")!;
                if (pathNode is YScalar { IsNull: true }) { sink(null); return; }
                var p = Scalar(pathNode, "an asset path", "a path such as events/arrival.yaml");
                sink(scope.Library.LoadAssetFrom(p.Value, type, file, p));
                return;
            case YMap m when type == typeof(Material):
                var mat = new Material { Name = owner?.Name ?? "" };
                ReadMaterial(mat, m);
                sink(mat);
                return;
            default:
                string form = TakesAssets(type) ? "an asset path such as 'folder/name.yaml' or {asset: path}" : "";
                if (TakesSceneRefs(type)) form += (form.Length > 0 ? ", or " : "") + SceneRefForm(type);
                if (type == typeof(Material)) form += ", or an inline material {color: [r, g, b], mainTexture: path}";
                throw new ValueFault(node, $"{node.Kind} is not a reference to a {tn}; expected {form}");
        }
    }

    private static string SceneRefForm(Type type)
    {
        if (type == typeof(SceneObject)) return "{object: \"Path/To/Object\"}, or a template prefab path such as 'items/models/key.yaml'";
        return $"{{object: \"Path/To/Object\"{(type.IsAbstract || type == typeof(Component) ? ", type: TypeName" : "")}}} or an inline component {{type: TypeName, ...}}";
    }

    private static void OnlyKeys(YMap m, params string[] keys)
    {
        foreach (var (k, _) in m.Entries)
            if (Array.IndexOf(keys, k.Value) < 0)
            {
                var hint = NameSuggest.DidYouMean(k.Value, keys);
                throw new ValueFault(k, $"'{k.Value}' does not belong in this reference; " + (hint.Length > 0 ? hint : $"expected only {string.Join(", ", keys)}"));
            }
    }

    private void ReadSceneRef(YMap m, Type type, SceneObject? owner, Action<object?> sink)
    {
        OnlyKeys(m, "object", "type");
        var objKey = m.KeyNode("object")!;
        if (m.Tag is not null) throw new ValueFault(m, $"a reference takes no tag ('!{m.Tag}'); expected {{object: path, type: TypeName}}");
        if (scope.Scene is null) throw new ValueFault(objKey, "an asset file cannot refer to scene objects; expected an asset path");
        if (!TakesSceneRefs(type)) throw new ValueFault(objKey, $"a {TypeNames.Of(type)} is an asset, not a scene object; expected an asset path such as 'folder/name.yaml'");
        var pathNode = m.Get("object")!;
        if (pathNode is YScalar { IsNull: true }) { sink(null); return; }
        var path = Scalar(pathNode, "an object path", "a path such as \"Room/Table\"");
        // Without a type, the reference takes the object itself, or the one kind of component that fits the field.
        Type? compType = m.Get("type") is { } typeNode ? ComponentType(typeNode, type) : null;
        string pfx = prefix;
        scope.AddFixup(() => sink(ResolveSceneRef(path, compType, type, owner)), file, pfx);
    }

    private Type ComponentType(YNode typeNode, Type expected)
    {
        var ts = Scalar(typeNode, "a type name", "the class name of a component");
        var t = scope.Library.Types.Find(ts.Value, out var err) ?? throw new ValueFault(typeNode, err!);
        if (!typeof(Component).IsAssignableFrom(t)) throw new ValueFault(typeNode, $"'{ts.Value}' is not a component type; expected the class name of a component");
        if (!expected.IsAssignableFrom(t)) throw new ValueFault(typeNode, $"a {TypeNames.Of(t)} does not fit a field of type {TypeNames.Of(expected)}; expected a {TypeNames.Of(expected)} type");
        return t;
    }

    private object ResolveSceneRef(YScalar pathNode, Type? compType, Type expected, SceneObject? owner)
    {
        var obj = SceneFinder.Find(scope.Scene!, pathNode, owner);
        if (compType is null && expected.IsAssignableFrom(typeof(SceneObject))) return obj;
        var want = compType ?? expected;
        bool allowTransform = want == typeof(Transform) || compType == typeof(Transform);
        var fits = obj.Components.Where(c => want.IsInstanceOfType(c) && (allowTransform || c is not Transform)).ToList();
        if (fits.Count == 0)
        {
            var has = obj.Components.Where(c => c is not Transform).Select(c => c.GetType().Name).ToList();
            throw new ValueFault(pathNode, $"'{pathNode.Value}' has no {TypeNames.Of(want)} component; " +
                (has.Count > 0 ? $"it has {string.Join(", ", has)}" : "it has no components besides its transform"));
        }
        if (compType is null && fits.Select(c => c.GetType()).Distinct().Count() > 1)
            throw new ValueFault(pathNode, $"'{pathNode.Value}' has several components that fit {TypeNames.Of(want)} ({string.Join(", ", fits.Select(c => c.GetType().Name).Distinct())}); expected a 'type:' to say which");
        // A named type means that type itself first; a derived one only when the object has none of its own.
        return fits.FirstOrDefault(c => c.GetType() == want) ?? fits[0];
    }

    private Component ReadInlineComponent(YMap m, Type expected, SceneObject? owner)
    {
        if (owner is null) throw new ValueFault(m.Tag is null ? m.KeyNode("type")! : m, "components can be written inline only in scene files; expected a reference");
        var t = ComponentFactory.ClassOf(m, scope.Library.Types, out var typeNode);
        var want = expected == typeof(EngineObject) ? typeof(Component) : expected;
        if (!typeof(Component).IsAssignableFrom(t)) throw new ValueFault(typeNode, $"'{t.Name}' is not a component type; expected the class name of a component");
        if (!want.IsAssignableFrom(t)) throw new ValueFault(typeNode, $"a {TypeNames.Of(t)} does not fit a field of type {TypeNames.Of(want)}; expected a {TypeNames.Of(want)} type");
        var c = ComponentFactory.Create(t, typeNode);
        owner.AddComponent(c, runHooks: false);
        var saved = prefix;
        ReadFields(c, m, owner, ComponentFactory.OwnKeys(m));
        prefix = saved;
        return c;
    }
}
