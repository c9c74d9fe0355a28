namespace Lamplit.Engine;

/// <summary>A <see cref="WaitCondition"/> from a predicate: waits until it returns true.</summary>
public sealed class WaitUntil : WaitCondition
{
    private readonly Func<bool> done;
    public WaitUntil(Func<bool> done) => this.done = done;
    public override bool KeepWaiting => !done();
}
