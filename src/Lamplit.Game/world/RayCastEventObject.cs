using MyCommands;
using StateType = EventAsset.StateType;

/// <summary>
/// A click that moves an event on: after its talk (when it has one), an event that has not started is activated
/// and any other is completed, and the scene is brought in line. One click per scene; the object is done for good
/// once its event is complete, and hidden then when <see cref="hide"/> is set.
/// </summary>
public class RayCastEventObject : RayCastObjectBase, IAuthoredLinkCheck
{
    public EventAsset? eventSO;
    public bool loadUI;
    public bool map;
    public GameEvent? mapAppearEvent;
    public string message = "";
    public bool hide;

    protected override void OnStart()
    {
        if (eventSO.Alive()) checkActive();
    }

    public override void action()
    {
        if (done) return;
        done = true;
        if (message == "") eventAction();
        else MyCommandExecuter.Instance.ExecuteTalkCommand(message, null, eventAction);
    }

    /// <summary>Applies the event change; the end callback of the talk.</summary>
    public void eventAction()
    {
        if (eventSO.Gone()) return;
        var manager = EventManagerScript.Instance;
        if (manager is not null)
        {
            if (eventSO.stateType == StateType.NonActive) manager.activeEvent(eventSO, null);
            else manager.completeEvent(eventSO, null, false);
        }
        if (map && mapAppearEvent.Alive()) mapAppearEvent.Raise();
        if (loadUI && PerRuntime<LoadUIScript>.Live() is { } loader) loader.loadUI(Refresh);
        else Refresh();
        checkActive();
    }

    private static void Refresh()
    {
        EventStateManager.Instance?.resetState();
        AppearPointsController.Instance?.setPosition();
    }

    public override void checkActive()
    {
        if (eventSO.Gone() || eventSO.stateType != StateType.Complete) return;
        done = true;
        if (hide) SceneObject.SetActive(false);
    }

    // The talk is not checked here: characters carry their clicks into scenes that leave their talks out.
    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks() => RayCastObjectChecks.Collider(this);
}
