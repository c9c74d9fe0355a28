namespace Lamplit.Engine;

/// <summary>Yield this from a frame task to wait until <see cref="KeepWaiting"/> turns false (polled once a frame).</summary>
public abstract class WaitCondition
{
    /// <summary>True while the task should stay suspended.</summary>
    public abstract bool KeepWaiting { get; }
}
