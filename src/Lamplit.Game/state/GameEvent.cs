/// <summary>A broadcast: raising it calls every registered listener, the last registered first.</summary>
public class GameEvent : DataAsset
{
    private readonly List<GameEventListener> listeners = new();

    /// <summary>Calls <see cref="GameEventListener.OnEventRaised"/> on each listener, from the last index down.</summary>
    public void Raise()
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            // A listener may unregister others while it runs; indices past the end are skipped.
            if (i >= listeners.Count) continue;
            listeners[i].OnEventRaised(this);
        }
    }

    /// <summary>Appends the listener, even if it is there already.</summary>
    public void RegisterListener(GameEventListener listener) => listeners.Add(listener);

    /// <summary>Removes the first occurrence of the listener.</summary>
    public void UnregisterListener(GameEventListener listener) => listeners.Remove(listener);

    /// <summary>The registered listeners (for tests and tools).</summary>
    internal IReadOnlyList<GameEventListener> Listeners => listeners;
}
