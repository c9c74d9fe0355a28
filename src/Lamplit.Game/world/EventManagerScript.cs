using MyCommands;
using StateType = EventAsset.StateType;

/// <summary>
/// The one scene-side entry that advances an event: it asks the event list to activate or complete it, plays its
/// cue, runs the follow-ups of key events (a next event, a talk, an item), runs an optional talk, asks for a save
/// and raises its game event. Requests on events in the wrong state are refused and change nothing.
/// </summary>
public class EventManagerScript : SingletonBehaviour<EventManagerScript>
{
    /// <summary>The follow-ups of one key event.</summary>
    [AuthoredRecord]
    public class MainEvent
    {
        public EventAsset? targetEvenSO;
        public string talkMessage = "";
        public EventAsset? nextEventSO;
        public ItemAsset? itemSO;

        /// <summary>Runs this entry's follow-ups when <paramref name="eventSO"/> is its key event.</summary>
        public void check(EventAsset eventSO)
        {
            if (targetEvenSO.Gone() || !ReferenceEquals(eventSO, targetEvenSO)) return;
            if (nextEventSO.Alive()) Instance?.activeEvent(nextEventSO, null);
            if (!string.IsNullOrEmpty(talkMessage)) MyCommandExecuter.Instance.ExecuteTalkCommand(talkMessage, null, null);
            if (itemSO.Alive()) ItemManager.Instance?.addItem(itemSO, 1, true);
        }
    }

    [Authored] private EventContentAsset? eventContentAsset;
    [Authored] private AudioSource? audioSource;
    [Authored] private MainEvent[] mainEvents = [];
    [Authored] private GameEvent? eventUpdateEvent;

    internal EventContentAsset? EventContentAsset { get => eventContentAsset; set => eventContentAsset = value; }
    internal AudioSource? AudioSource { get => audioSource; set => audioSource = value; }
    internal MainEvent[] MainEvents { get => mainEvents; set => mainEvents = value ?? []; }
    internal GameEvent? EventUpdateEvent { get => eventUpdateEvent; set => eventUpdateEvent = value; }

    public bool activeEvent(EventAsset eventSO, string? talkMessage)
    {
        if (eventContentAsset.Gone() || eventSO.Gone() || eventSO.stateType != StateType.NonActive) return false;
        eventContentAsset.activeEvent(eventSO);
        if (audioSource.Alive()) audioSource.Play();
        if (eventSO.immediateComplete) CheckMainEvents(eventSO);
        if (!string.IsNullOrEmpty(talkMessage)) talkEvent(talkMessage);
        gameEventRaise();
        return true;
    }

    public bool completeEvent(EventAsset eventSO, string? talkMessage, bool force)
    {
        if (eventContentAsset.Gone() || eventSO.Gone() || eventSO.stateType is StateType.Complete or StateType.Failed) return false;
        if (audioSource.Alive()) audioSource.Play();
        if (eventContentAsset.completeEvent(eventSO, force)) CheckMainEvents(eventSO);
        if (!string.IsNullOrEmpty(talkMessage)) talkEvent(talkMessage);
        gameEventRaise();
        return true;
    }

    public void talkEvent(string talkMessage) => MyCommandExecuter.Instance.ExecuteTalkCommand(talkMessage, null, null);

    public void gameEventRaise()
    {
        SaveManager.Instance?.save();
        if (eventUpdateEvent.Alive()) eventUpdateEvent.Raise();
    }

    private void CheckMainEvents(EventAsset eventSO)
    {
        // By index: a follow-up may reach this manager again (a next event), but never changes the array.
        for (int i = 0; i < mainEvents.Length; i++) mainEvents[i]?.check(eventSO);
    }
}
