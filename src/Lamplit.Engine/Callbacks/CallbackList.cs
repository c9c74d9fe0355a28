using System.Reflection;

namespace Lamplit.Engine;

/// <summary>
/// A list of callbacks invoked as a whole: the authored bindings first, in order, then the run-time listeners in
/// the order they were added. <see cref="RemoveAllListeners"/> removes only the run-time listeners.
/// A callback that throws is logged as an error and the others still run.
/// </summary>
public class CallbackList
{
    private readonly List<Action> listeners = new();

    /// <summary>The authored bindings.</summary>
    public List<CallbackBinding> Bindings { get; } = new();

    /// <summary>The number of run-time listeners.</summary>
    public int ListenerCount => listeners.Count;

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Invokes every binding and listener.</summary>
    public void Invoke() => InvokeWith(null, false);

    /// <summary>Invokes every binding (those that take the list's value get <paramref name="value"/>) and listener.</summary>
    protected void InvokeWith(object? value, bool hasValue)
    {
        for (int i = 0; i < Bindings.Count; i++)
        {
            var b = Bindings[i];
            try
            {
                if (hasValue) b.Invoke(value);
                else b.Invoke();
            }
            catch (Exception e) { Report(b.Method, b.Target, e); }
        }
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Report(l.Method.Name, l.Target as EngineObject, e); }
        }
    }

    protected static void Report(string what, EngineObject? target, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        Log.Error($"callback '{what}' on '{target?.Name ?? "?"}' failed: {e.GetType().Name}: {e.Message}");
    }
}
