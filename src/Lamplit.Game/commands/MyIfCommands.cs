using System.Collections;

namespace MyCommands;

/// <summary>
/// A branch: its entries are conditions, never run; the first that holds chooses this node's successor, else
/// <see cref="falseCommand"/>. The choice stays in <see cref="MyCommandBase.nextCommand"/> until the next run.
/// </summary>
public class MyIfCommands : MySubCommands
{
    public MyCommandBase? falseCommand;

    public override Color color => new(0f, 1f, 1f, 1f);

    public override string title() => "条件複数";

    public override IEnumerator Action(SceneObject target)
    {
        nextCommand = falseCommand;
        check();
        yield return null;
    }

    /// <summary>Sets the successor from the first holding condition; an entry that is not a condition is passed over.</summary>
    public virtual bool check()
    {
        foreach (var entry in subCommandBases)
        {
            if (entry.Gone() || entry is not IfCommandsBase condition) continue;
            if (condition.check())
            {
                nextCommand = condition.trueCommand;
                break;
            }
        }
        return true;
    }

    public void checkConditions()
    {
        nextCommand = falseCommand;
        check();
    }
}
