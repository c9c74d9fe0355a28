using InequalitySign = EventAsset.InequalitySign;
using StateType = EventAsset.StateType;

/// <summary>
/// A scene object that follows event states: it holds conditions on events and applies one thing when all of
/// them hold and another when one does not. It applies itself once when it first runs, and again whenever the
/// event state manager re-applies every such behaviour.
/// </summary>
public class EventStateBaseScript : Behaviour
{
    /// <summary>One condition: the event's current state compared with <see cref="stateType"/> by the sign.</summary>
    [AuthoredRecord]
    public class EventStateSet
    {
        public EventAsset? eventSO;
        public StateType stateType;
        public InequalitySign inequalitySign;
    }

    [Authored] private bool debug;
    [Authored] protected EventStateSet[] eventStateSets = [];

    public EventStateSet[] EventStateSets => eventStateSets;

    internal bool Debug { get => debug; set => debug = value; }
    internal void SetConditions(params EventStateSet[] sets) => eventStateSets = sets;

    protected override void OnStart() => action();

    /// <summary>Applies the object's state; true when every condition holds (no conditions count as holding).</summary>
    public virtual bool action()
    {
        foreach (var set in eventStateSets)
        {
            if (set is null || set.eventSO.Gone()) continue;
            bool holds = set.eventSO.stateCheck(set.stateType, set.inequalitySign);
            if (debug)
                Log.Info("EventState:" + (holds ? "True" : "False") + " / " + set.stateType + " / " + set.inequalitySign
                         + " / " + set.eventSO.eventName + " / " + SceneObject.Name);
            if (!holds)
            {
                falseAction();
                return false;
            }
        }
        trueAction();
        return true;
    }

    public virtual void trueAction() { }

    public virtual void falseAction() { }
}
