using System.Collections;

namespace MyCommands;

/// <summary>
/// Stops the running chain: no node after this one runs. The controller on the run's target (for a controller's
/// own chain, that controller) is stopped with <see cref="MyCommandController.stopCommands"/>; when this node
/// sits in a chain called from it (by a call node), the called chain is stopped too, so it does not run on.
/// A chain run by the executer, whose object carries no controller, goes on after this node.
/// </summary>
public class MyStopCommand : MyCommandBase
{
    public override string title() => "STOP";

    public override string customDescription() => "Stop";

    public override IEnumerator Action(SceneObject target)
    {
        var onTarget = target.Alive() ? target.GetComponent<MyCommandController>() : null;
        switch (walkOwner)
        {
            case MyCommandController own when own.Alive() && own != onTarget:
                own.stopCommands();
                break;
            case MyCallTalk call when call.Alive():
                call.StopCalledChain();
                break;
        }
        if (onTarget.Alive()) onTarget.stopCommands();
        yield return null;
    }
}
