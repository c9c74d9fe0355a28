namespace Lamplit.Engine;

/// <summary>A callback list whose run-time listeners receive a value (sliders, toggles).</summary>
public class CallbackList<T> : CallbackList
{
    private readonly List<Action<T>> valueListeners = new();

    public void AddListener(Action<T> a) => valueListeners.Add(a);
    public void RemoveListener(Action<T> a) => valueListeners.Remove(a);
    public new void RemoveAllListeners() { base.RemoveAllListeners(); valueListeners.Clear(); }

    /// <summary>
    /// Invokes the authored bindings (those bound to a method taking a <typeparamref name="T"/> get
    /// <paramref name="value"/>) and plain listeners, then the value listeners with <paramref name="value"/>.
    /// </summary>
    public void Invoke(T value)
    {
        InvokeWith(value, true);
        foreach (var l in valueListeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"callback '{l.Method.Name}' failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
