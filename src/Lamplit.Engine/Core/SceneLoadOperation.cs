namespace Lamplit.Engine;

/// <summary>
/// A background scene load; yield it from a frame task to wait until the new scene has started, or until the load
/// has failed (then the old scenes stay and <see cref="Error"/> says why).
/// </summary>
public sealed class SceneLoadOperation : WaitCondition
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>True once the new scene has replaced the old ones.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Why the scene could not be built (from a content folder, a ContentException naming the faults), or null.</summary>
    public Exception? Error { get; private set; }

    /// <summary>True once the load has ended, by starting the new scene or by failing.</summary>
    public bool HasEnded => IsDone || Error is not null;

    /// <summary>Raised on the frame thread when the load ends (the new scene started, or <see cref="Error"/> set).</summary>
    public event Action<SceneLoadOperation>? Ended;

    public override bool KeepWaiting => !HasEnded;

    internal void End(Exception? error)
    {
        if (error is null) IsDone = true;
        else Error = error;
        Ended?.Invoke(this);
    }
}
