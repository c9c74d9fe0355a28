/*
 * Reads collections and records by handing each finished value to a sink, a callback that stores
 * it in its place. References to scene objects reach their sinks only when the fixups run, so a
 * container is handed over with blanks that are filled later in the same instance. A struct has no
 * such shared instance, so ReadRecord calls its sink a second time. A sink must therefore be fit
 * to run late and more than once.
 */
using System.Collections;
using System.Numerics;

namespace Lamplit.Engine;

// Arrays, lists, dictionaries and authored records.
internal sealed partial class ValueReader
{
    /// <summary>
    /// An empty node gives an array of length zero. Plain element types take the fast path; others
    /// go through Read one by one.
    /// </summary>
    private void ReadArray(YNode node, Type elem, SceneObject? owner, Action<object?> sink)
    {
        if (node is YScalar { IsNull: true }) { sink(Array.CreateInstance(elem, 0)); return; }
        if (node is not YSeq seq) throw new ValueFault(node, $"{node.Kind} is not a list; expected a list of {TypeNames.Of(elem)} ('- item' lines or [a, b])");
        if (ReadPlainArray(seq, elem) is { } plain) { sink(plain); return; }
        var arr = Array.CreateInstance(elem, seq.Items.Count);
        for (int i = 0; i < seq.Items.Count; i++)
        {
            // A copy per turn, because the loop variable is shared by all closures: a late sink
            // using i would see the final count, one past the end.
            int at = i;
            Read(seq.Items[i], elem, owner, v => arr.SetValue(v, at));
        }
        sink(arr);
    }

    // Arrays of numbers and vectors (a mesh's vertices, triangles, uvs and colours) straight into their elements:
    // no sink, closure or box per element. The first faulty element stops the list, as element by element.
    private static Array? ReadPlainArray(YSeq seq, Type elem)
    {
        var items = seq.Items;
        if (elem == typeof(float)) return Fill(items, ReadFloat);
        if (elem == typeof(int)) return Fill(items, ReadInt);
        if (elem == typeof(Vector2)) return Fill(items, ReadVector2);
        // ReadVector3 has a second, optional parameter, so it needs a lambda to fit the
        // one-argument delegate.
        if (elem == typeof(Vector3)) return Fill(items, static n => ReadVector3(n));
        if (elem == typeof(Vector4)) return Fill(items, ReadVector4);
        if (elem == typeof(Color)) return Fill(items, ReadColor);
        // Null means "not a plain type" and sends ReadArray to its general loop; an empty list of
        // a plain type still gives an array.
        return null;
    }

    private static T[] Fill<T>(List<YNode> items, Func<YNode, T> read)
    {
        var arr = new T[items.Count];
        for (int i = 0; i < arr.Length; i++) arr[i] = read(items[i]);
        return arr;
    }

    private void ReadList(YNode node, Type type, SceneObject? owner, Action<object?> sink)
    {
        var elem = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        if (node is YScalar { IsNull: true }) { sink(list); return; }
        if (node is not YSeq seq) throw new ValueFault(node, $"{node.Kind} is not a list; expected a list of {TypeNames.Of(elem)} ('- item' lines or [a, b])");
        // IList refuses null for a struct or number element, so those get their default value as
        // the blank.
        object? blank = elem.IsValueType ? Activator.CreateInstance(elem) : null;
        for (int i = 0; i < seq.Items.Count; i++)
        {
            // Adding the blank first fixes the position: if item 0 is a scene reference and item 1
            // an asset, item 1 still lands at index 1 although it is stored first.
            int at = list.Add(blank);
            Read(seq.Items[i], elem, owner, v => list[at] = v);
        }
        sink(list);
    }

    /// <summary>
    /// Keys are used as text, so the dictionary's key type must accept a string.
    /// </summary>
    private void ReadDictionary(YNode node, Type type, SceneObject? owner, Action<object?> sink)
    {
        var elem = type.GetGenericArguments()[1];
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        if (node is YScalar { IsNull: true }) { sink(dict); return; }
        if (node is not YMap map) throw new ValueFault(node, $"{node.Kind} is not a mapping; expected 'key: value' lines of {TypeNames.Of(elem)}");
        object? blank = elem.IsValueType ? Activator.CreateInstance(elem) : null;
        foreach (var (k, v) in map.Entries)
        {
            var key = k.Value;
            // The blank makes the key exist before a deferred value arrives.
            dict[key] = blank;
            Read(v, elem, owner, x => dict[key] = x);
        }
        sink(dict);
    }

    /// <summary>
    /// Null gives null for a class but is a fault for a struct. A struct starts from the existing
    /// value, so fields not written keep it; a class starts as a new instance.
    /// </summary>
    private void ReadRecord(YNode node, Type type, SceneObject? owner, Action<object?> sink, object? existing)
    {
        if (node is YScalar { IsNull: true } && !type.IsValueType) { sink(null); return; }
        if (node is not YMap map) throw new ValueFault(node, $"{node.Kind} is not a {TypeNames.Of(type)}; expected a mapping of its fields");
        if (map.Tag is not null) throw new ValueFault(map, $"a {TypeNames.Of(type)} takes no tag ('!{map.Tag}'); expected a plain mapping of its fields");
        object box = type.IsValueType && existing is not null ? existing : Activator.CreateInstance(type, nonPublic: true)!;
        // Compared below to see whether the fields queued references: 4 before and 6 after means
        // two are pending, so the copy is queued behind them. A nested struct's own copy counts
        // too, so inner structs are copied before outer ones.
        int before = scope.FixupCount;
        var saved = prefix;
        ReadFields(box, map, owner);
        prefix = saved;
        sink(box);
        // A struct is copied into its place: copy it again once the references inside it are resolved.
        if (type.IsValueType && scope.FixupCount > before) scope.AddFixup(() => sink(box), file, prefix);
    }
}
