/*
 * Copies a template tree in two passes. CopyTree first builds each object and a shallow copy of
 * its components, recording every template-to-copy pair in a map; Remap then goes through the
 * fields of each copied component and lets Copy swap references by that map. The second pass has
 * to wait for the first to end, because a component may refer to an object that is copied after
 * it. The returned root belongs to no scene, and no behaviour hook has run on the clone.
 */
using System.Collections;
using System.Reflection;

namespace Lamplit.Engine;

/// <summary>
/// Deep copy of a scene object tree. Components are copied field by field; a field that refers to an object or
/// component inside the template tree refers to its copy in the clone; lists and arrays are copied (their
/// elements remapped the same way); references outside the tree (assets, other objects) are shared.
/// </summary>
internal static class SceneCloner
{
    /// <summary>
    /// Guarded by its own lock in Fields, so the reflection walk is done once per type.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(SceneObject template)
    {
        // Keys are compared by reference, so an equality override cannot merge two template
        // objects.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyTree(template, null, map, copies);
        foreach (var copy in copies) Remap(copy, map);
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var st = src.Transform;
        dst.Transform.LocalPosition = st.LocalPosition;
        dst.Transform.LocalRotation = st.LocalRotation;
        dst.Transform.LocalScale = st.LocalScale;
        if (parent is not null) dst.Transform.SetParentRaw(parent);
        foreach (var c in src.components)
        {
            // The SceneObject constructor already made the transform, which is mapped above. A
            // destroyed component gets no map entry.
            if (c is Transform || c.IsDestroyed) continue;
            // Until Remap runs, this copy still shares its lists, arrays and records with the
            // template.
            var copy = c.CloneShallow();
            copy.IsDestroyed = false;
            // Hooks stay off because the fields still point into the template. Adding also
            // attaches the copy to its new object, so the owner needs no remapping.
            dst.AddComponent(copy, runHooks: false);
            map[c] = copy;
            copies.Add(copy);
        }
        foreach (var child in src.Transform.children) CopyTree(child.SceneObject, dst.Transform, map, copies);
        return dst;
    }

    private static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // DeclaredOnly at each level is needed to reach private fields of base classes. The
            // walk stops at Behaviour or Component, whose own state is reset by CloneShallow and
            // Attach.
            for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return fieldCache[t] = list.ToArray();
        }
    }

    private static void Remap(object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(target.GetType()))
        {
            if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
            var v = f.GetValue(target);
            var nv = Copy(v, map);
            if (!ReferenceEquals(v, nv)) f.SetValue(target, nv);
        }
    }

    private static object? Copy(object? v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            // A map miss means the reference leads outside the copied tree, so it stays shared.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case CallbackList cl:
                // Creating the runtime type keeps a derived list assignable to its field.
                var ncl = (CallbackList)Activator.CreateInstance(cl.GetType())!;
                foreach (var b in cl.Bindings)
                    ncl.Bindings.Add(new CallbackBinding
                    {
                        Target = (EngineObject?)Copy(b.Target, map),
                        Method = b.Method,
                        ArgumentKind = b.ArgumentKind,
                        BoolArgument = b.BoolArgument,
                        IntArgument = b.IntArgument,
                        FloatArgument = b.FloatArgument,
                        StringArgument = b.StringArgument,
                        ObjectArgument = (EngineObject?)Copy(b.ObjectArgument, map),
                        ValueType = b.ValueType,
                    });
                return ncl;
            case Array arr:
                var na = (Array)arr.Clone();
                for (int i = 0; i < na.Length; i++) na.SetValue(Copy(na.GetValue(i), map), i);
                return na;
            // Only an exact List<T> matches; other collections fall through to the default case.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) nl.Add(Copy(e, map));
                return nl;
            default:
                var t = v.GetType();
                // The constructor is only a condition here, since the copy is memberwise. Records
                // are not put in the map, so one record held by two fields becomes two copies.
                if (t.IsClass && t.IsAuthoredRecord() && t.GetConstructor(Type.EmptyTypes) is not null && !typeof(Delegate).IsAssignableFrom(t))
                {
                    // Plain authored records (serialisable classes nested in a component) are copied too.
                    var copy = RuntimeHelpersClone(v);
                    Remap(copy, map);
                    return copy;
                }
                return v;
        }
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the call through reflection.
    /// </summary>
    private static readonly MethodInfo memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object RuntimeHelpersClone(object v) => memberwise.Invoke(v, null)!;

    private static bool IsAuthoredRecord(this Type t) => t.GetCustomAttribute<AuthoredRecordAttribute>() is not null;
}
