/*
 * Nests one chain in another: the action hosts the called controller's walk on this node and
 * resumes when it ends, so the outer chain's next node starts only then. The link check looks for
 * a missing controller first, then for a ring of calls.
 */
using System.Collections;

namespace MyCommands;

/// <summary>Runs another controller's chain (with that controller's start and end callbacks) and waits for it to end.</summary>
public class MyCallCommands : MyCommandBase, IAuthoredLinkCheck
{
    public MyCommandController? myCommand;

    public override Color color => new(1f, 0f, 1f, 1f);

    public override string title() => "CALL";

    public override string customDescription()
    {
        if (myCommand.Alive()) customDescriptonString = myCommand.SceneObject.Name;
        return customDescriptonString;
    }

    public override IEnumerator Action(SceneObject target)
    {
        // ExecuteRoutine bypasses the run wrapper, so the controller's runtime flag is not set by
        // this call and its key can still start a run meanwhile.
        if (myCommand.Alive()) yield return StartTask(myCommand.ExecuteRoutine(target));
        else Log.Warning($"MyCallCommands on '{SceneObject.Name}': no controller to call (myCommand is unset); the chain goes on");
        yield return null;
    }

    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks()
    {
        if (myCommand.Gone())
        {
            yield return ("myCommand", "the call names no controller; expected myCommand: {object: Path/To/Controller, type: MyCommandController}");
            yield break;
        }
        // For example, a controller whose first node is a call back to that same controller forms
        // a ring.
        foreach (var p in ChainLoops.Check(this)) yield return p;
    }
}
