/// <summary>
/// Re-applies every event-driven scene object on demand. It collects them (inactive ones included) when it first
/// runs; behaviours made later are not collected.
/// </summary>
public class EventStateManager : SingletonBehaviour<EventStateManager>
{
    public EventStateBaseScript[] eventStateBaseScripts = [];

    private bool collected;

    protected override void OnStart() => Collect();

    private void Collect()
    {
        if (collected) return;
        collected = true;
        eventStateBaseScripts = Runtime.FindObjectsOfType<EventStateBaseScript>(includeInactive: true).ToArray();
    }

    /// <summary>Calls <see cref="EventStateBaseScript.action"/> on every collected behaviour, in array order.</summary>
    public void resetState()
    {
        // Asked before the manager's first frame (a continue in the frame the scene loads): collect now.
        Collect();
        foreach (var script in eventStateBaseScripts)
            if (script.Alive()) script.action();
    }
}
