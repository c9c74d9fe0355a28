
/*
 * Reads a callback list field into a CallbackList, one CallbackBinding per item. ReadCallbacks
 * gets the target through ReadReference, the method as a plain name and the argument through
 * ReadArgument. A target or argument that names a scene object is filled in by a fixup after the
 * list has been returned, so each binding is also handed to the ReadScope, which checks it against
 * its target once all fixups have run.
 */
namespace Lamplit.Engine;

// Callback lists: authored bindings of target, method and argument.
internal sealed partial class ValueReader
{
    private static readonly string[] BindingKeys = ["target", "method", "arg"];

    /// <summary>
    /// Type is the field's own list type, created through its parameterless constructor. An empty
    /// node gives an empty list, not null. A fault in one item throws and ends the whole list.
    /// </summary>
    private CallbackList ReadCallbacks(YNode node, Type type, SceneObject? owner)
    {
        var list = (CallbackList)Activator.CreateInstance(type)!;
        if (node is YScalar { IsNull: true }) return list;
        if (node is not YSeq seq) throw new ValueFault(node, $"{node.Kind} is not a callback list; expected a list of {{target: ..., method: Name, arg: ...}}");
        foreach (var item in seq.Items)
        {
            if (item is not YMap m) throw new ValueFault(item, $"{item.Kind} is not a callback binding; expected {{target: ..., method: Name, arg: ...}}");
            foreach (var (k, _) in m.Entries)
                if (Array.IndexOf(BindingKeys, k.Value) < 0)
                {
                    var hint = NameSuggest.DidYouMean(k.Value, BindingKeys);
                    throw new ValueFault(k, $"'{k.Value}' is not part of a callback binding; " + (hint.Length > 0 ? hint : "expected target, method and arg"));
                }
            var b = new CallbackBinding();
            // A field of type CallbackList<float> gives ValueType float. The test looks at the
            // type itself, not at its base types.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(CallbackList<>)) b.ValueType = type.GetGenericArguments()[0];
            var targetNode = m.Get("target") ?? throw new ValueFault(m, "the callback binding has no target; expected target: {object: \"Path\"} or an asset path");
            // The binding is declared inside the loop, so each deferred assignment reaches its own
            // binding.
            ReadReference(targetNode, typeof(EngineObject), owner, v => b.Target = (EngineObject?)v);
            var methodNode = m.Get("method") ?? throw new ValueFault(m, "the callback binding has no method; expected method: Name");
            b.Method = Scalar(methodNode, "a method name", "the name of a public method").Value;
            if (m.Get("arg") is { } arg) ReadArgument(arg, b, owner);
            list.Bindings.Add(b);
            // Placed at the method's node, where a wrong name is to be corrected. File and prefix
            // are stored now because the check runs long after this field is done.
            scope.AddBinding(b, methodNode, file, prefix);
        }
        return list;
    }

    /// <summary>
    /// Sets the argument's kind and value from a one-key mapping such as {int: 3}. A null argument
    /// returns early and leaves the binding's kind as it was created.
    /// </summary>
    private void ReadArgument(YNode node, CallbackBinding b, SceneObject? owner)
    {
        const string expect = "{bool: true}, {int: 3}, {float: 0.5}, {string: \"text\"}, {object: \"Path\"} (with type: for a component) or {asset: path}";
        if (node is YScalar { IsNull: true }) return;
        if (node is not YMap m || m.Entries.Count == 0) throw new ValueFault(node, $"{node.Kind} is not a callback argument; expected {expect}");
        var first = m.Entries[0].Key;
        // The first key picks the kind and must stand alone: {int: 3, float: 1} faults at "float".
        if (first.Value is "bool" or "int" or "float" or "string")
        {
            if (m.Entries.Count > 1) throw new ValueFault(m.Entries[1].Key, $"a callback argument has one value; expected {expect}");
            var v = m.Entries[0].Value;
            switch (first.Value)
            {
                case "bool": b.ArgumentKind = CallbackArgumentKind.Bool; b.BoolArgument = (bool)ReadPrimitive(v, typeof(bool)); break;
                case "int": b.ArgumentKind = CallbackArgumentKind.Int; b.IntArgument = (int)ReadPrimitive(v, typeof(int)); break;
                case "float": b.ArgumentKind = CallbackArgumentKind.Float; b.FloatArgument = (float)ReadPrimitive(v, typeof(float)); break;
                default: b.ArgumentKind = CallbackArgumentKind.String; b.StringArgument = ReadString(v, nullable: true); break;
            }
            return;
        }
        // Looked up by Has and not by the first key, because a reference may carry a second key:
        // {type: Animator, object: "Room"} works in either order. ReadReference checks the keys.
        if (m.Has("object") || m.Has("asset"))
        {
            // The kind is set at once, but for a scene object the value arrives with the fixups.
            b.ArgumentKind = CallbackArgumentKind.Object;
            ReadReference(m, typeof(EngineObject), owner, v => b.ObjectArgument = (EngineObject?)v);
            return;
        }
        var hint = NameSuggest.DidYouMean(first.Value, ["bool", "int", "float", "string", "object", "asset"]);
        throw new ValueFault(first, $"'{first.Value}' is not an argument kind; " + (hint.Length > 0 ? hint + " " : "") + $"expected {expect}");
    }
}
