using System.Collections;

namespace MyCommands;

/// <summary>
/// A branch with two links: when the chain reaches it, it tests its condition once and writes
/// <see cref="trueCommand"/> or <see cref="falseCommand"/> into its own <see cref="MyCommandBase.nextCommand"/>,
/// which the walk follows. An unset branch ends the chain there. The base condition always holds.
/// </summary>
public class MyIfBase : MyCommandBase
{
    public MyCommandBase? trueCommand;
    public MyCommandBase? falseCommand;

    public override IEnumerator Action(SceneObject target)
    {
        checkConditions();
        yield return null;
    }

    public override void clearNext()
    {
        nextCommand = null;
        trueCommand = null;
        falseCommand = null;
    }

    /// <summary>The condition; the base always holds.</summary>
    public virtual bool check() => true;

    /// <summary>Links a branch: <paramref name="b"/> true sets <see cref="trueCommand"/>, false <see cref="falseCommand"/>.</summary>
    public virtual void setNext(MyCommandBase myCommandBase, bool b)
    {
        if (b) trueCommand = myCommandBase;
        else falseCommand = myCommandBase;
    }

    /// <summary>Tests the condition and sets <see cref="MyCommandBase.nextCommand"/> to the branch it chooses.</summary>
    public void checkConditions() => nextCommand = check() ? trueCommand : falseCommand;
}
