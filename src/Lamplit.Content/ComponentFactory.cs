using System.Reflection;

namespace Lamplit.Engine;

/// <summary>Creates component and data-asset instances named in content files.</summary>
internal static class ComponentFactory
{
    /// <summary>
    /// The class a component or asset mapping names, by its tag ("!SubTalk") or its "type:" key, looked up in
    /// <paramref name="types"/>; <paramref name="place"/> is where the name is written.
    /// </summary>
    public static Type ClassOf(YMap m, ContentTypeCatalogue types, out YNode place)
    {
        string name;
        if (m.Tag is not null) { place = m; name = m.Tag; }
        else
        {
            place = m.Get("type") ?? throw new ValueFault(m, "the mapping names no class; expected type: TypeName (or a tag !TypeName)");
            if (place is not YScalar s || s.IsNull) throw new ValueFault(place, $"{place.Kind} is not a type name; expected type: TypeName");
            name = s.Value;
        }
        return types.Find(name, out var err) ?? throw new ValueFault(place, err!);
    }

    /// <summary>The keys a class mapping uses for itself: "type" unless a tag names the class.</summary>
    public static string[] OwnKeys(YMap m) => m.TypeKeyNamesClass ? ["type"] : [];

    /// <summary>A new component of <paramref name="t"/>, or a fault at <paramref name="place"/> saying why it cannot be made.</summary>
    public static Component Create(Type t, YNode place)
    {
        if (t == typeof(Transform)) throw new ValueFault(place, "Transform is part of every object; expected position, rotation and scale on the object instead");
        if (!typeof(Component).IsAssignableFrom(t)) throw new ValueFault(place, $"'{t.Name}' is not a component type; expected the class name of a component");
        return (Component)Instantiate(t, place);
    }

    /// <summary>A new data asset of <paramref name="t"/>.</summary>
    public static DataAsset CreateAsset(Type t, YNode place)
    {
        if (!typeof(DataAsset).IsAssignableFrom(t))
            throw new ValueFault(place, typeof(Component).IsAssignableFrom(t)
                ? $"'{t.Name}' is a component; expected a data asset type (components go on objects in scene files)"
                : $"'{t.Name}' is not a data asset type; expected the class name of a data asset");
        return (DataAsset)Instantiate(t, place);
    }

    private static object Instantiate(Type t, YNode place)
    {
        if (t.IsAbstract) throw new ValueFault(place, $"'{t.Name}' is abstract; expected a concrete type derived from it");
        if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw new ValueFault(place, $"'{t.Name}' has no parameterless constructor; expected a type that can be made from content");
        try { return Activator.CreateInstance(t, nonPublic: true)!; }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new ValueFault(place, $"creating {t.Name} failed: {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
    }
}
