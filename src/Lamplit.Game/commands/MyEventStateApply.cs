using System.Collections;

namespace MyCommands;

/// <summary>
/// Makes every event-driven scene object follow the current event states, hidden ones included, so an object an
/// earlier state hid is shown again when the states now call for it.
/// </summary>
public class MyEventStateApply : MyCommandBase
{
    public override IEnumerator Action(SceneObject target)
    {
        foreach (var script in Runtime.FindObjectsOfType<EventStateBaseScript>(includeInactive: true))
            if (script.Alive()) script.action();
        yield return null;
    }

    public override string title() => "EventApply";

    public override string customDescription() => "EventStateApply";
}
