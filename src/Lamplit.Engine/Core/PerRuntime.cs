namespace Lamplit.Engine;

/// <summary>
/// A value of type <typeparamref name="T"/> kept per runtime and read like a static field: the home of scene-wide
/// instances (singletons, the command executer, the audio manager), so two games in one process (tests) never share
/// one. Reads on a thread with no current runtime give null.
/// </summary>
public static class PerRuntime<T> where T : EngineObject
{
    /// <summary>The value kept on the current runtime, or null.</summary>
    public static T? Value
    {
        get => Runtime.CurrentOrNull?.GetStatic<T>();
        set => Runtime.Current.SetStatic(value);
    }

    /// <summary>
    /// The kept value while it is alive; otherwise the first <typeparamref name="T"/> in the loaded scenes (inactive
    /// objects included), which is kept from then on. Null when there is none.
    /// </summary>
    public static T? Live()
    {
        var v = Value;
        if (v.Gone()) Value = v = Runtime.Current.FindFirstObjectOfType<T>(includeInactive: true);
        return v;
    }
}
