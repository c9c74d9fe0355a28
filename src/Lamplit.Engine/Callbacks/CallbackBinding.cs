using System.Reflection;

namespace Lamplit.Engine;

/// <summary>The kind of argument an authored callback binding passes.</summary>
public enum CallbackArgumentKind { None, Bool, Int, Float, String, Object }

/// <summary>
/// One authored callback: a target (a scene object, a component or a data asset), the name of a public method
/// (or a settable property) on it, and an optional argument.
/// </summary>
public sealed class CallbackBinding
{
    private MethodInfo? method;
    private Type? resolvedFor;

    public EngineObject? Target { get; set; }
    public string Method { get; set; } = "";
    public CallbackArgumentKind ArgumentKind { get; set; }
    public bool BoolArgument { get; set; }
    public int IntArgument { get; set; }
    public float FloatArgument { get; set; }
    public string? StringArgument { get; set; }
    public EngineObject? ObjectArgument { get; set; }

    /// <summary>
    /// The type of the value the binding's list passes when invoked (a toggle's bool, a slider's float), or null.
    /// A binding without an argument then calls the target's method taking one such value, with the value, when
    /// the target has one; otherwise its method taking no parameter.
    /// </summary>
    public Type? ValueType { get; set; }

    /// <summary>Whether the resolved method takes the list's value.</summary>
    public bool TakesValue => method is not null && ArgumentKind == CallbackArgumentKind.None && method.GetParameters().Length == 1;

    /// <summary>Finds the method; returns null when found, else what is wrong.</summary>
    public string? Resolve()
    {
        if (Target is null) return "the callback has no target";
        var type = Target.GetType();
        if (resolvedFor == type && method is not null) return null;
        method = Find(type);
        resolvedFor = type;
        if (method is not null) return null;
        string want = ArgumentKind != CallbackArgumentKind.None ? $"one {ArgumentKind.ToString().ToLowerInvariant()} parameter"
            : ValueType is null ? "no parameter" : $"one {ValueType.Name} parameter (the value the list passes) or no parameter";
        return $"'{type.Name}' has no public method or property '{Method}' taking {want}";
    }

    private MethodInfo? Find(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (ArgumentKind == CallbackArgumentKind.None && ValueType is not null)
            foreach (var m in type.GetMethods(flags))
                if ((m.Name == Method || m.Name == "set_" + Method) && m.GetParameters() is [var only] && only.ParameterType == ValueType)
                    return m;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != Method && m.Name != "set_" + Method) continue;
            var ps = m.GetParameters();
            if (ArgumentKind == CallbackArgumentKind.None ? ps.Length == 0 : ps.Length == 1 && Accepts(ps[0].ParameterType))
                return m;
        }
        return null;
    }

    private bool Accepts(Type p) => ArgumentKind switch
    {
        CallbackArgumentKind.Bool => p == typeof(bool),
        CallbackArgumentKind.Int => p == typeof(int),
        CallbackArgumentKind.Float => p == typeof(float),
        CallbackArgumentKind.String => p == typeof(string),
        CallbackArgumentKind.Object => typeof(EngineObject).IsAssignableFrom(p) && (ObjectArgument is null || p.IsInstanceOfType(ObjectArgument)),
        _ => false,
    };

    /// <summary>Calls the bound method, giving it <paramref name="value"/> when it takes the list's value.</summary>
    public void Invoke(object? value)
    {
        if (!EngineObject.IsAlive(Target)) return;
        var err = Resolve();
        if (err is not null) { Log.Error($"callback '{Method}' on '{Target.Name}': {err}"); return; }
        if (TakesValue) method!.Invoke(Target, [value]);
        else Invoke();
    }

    /// <summary>Calls the bound method (one that takes the list's value gets that type's default). A missing or destroyed target does nothing.</summary>
    public void Invoke()
    {
        if (!EngineObject.IsAlive(Target)) return;
        var err = Resolve();
        if (err is not null) { Log.Error($"callback '{Method}' on '{Target.Name}': {err}"); return; }
        object?[]? args = ArgumentKind switch
        {
            CallbackArgumentKind.None => TakesValue ? [ValueType!.IsValueType ? Activator.CreateInstance(ValueType) : null] : null,
            CallbackArgumentKind.Bool => [BoolArgument],
            CallbackArgumentKind.Int => [IntArgument],
            CallbackArgumentKind.Float => [FloatArgument],
            CallbackArgumentKind.String => [StringArgument],
            _ => [ObjectArgument.OrNull()],
        };
        method!.Invoke(Target, args);
    }
}
