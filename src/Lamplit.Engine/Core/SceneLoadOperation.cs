namespace Lamplit.Engine;

/// <summary>A background scene load; yield it from a frame task to wait until the new scene has started.</summary>
public sealed class SceneLoadOperation : WaitCondition
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>True once the new scene has replaced the old ones.</summary>
    public bool IsDone { get; internal set; }

    public override bool KeepWaiting => !IsDone;
}
