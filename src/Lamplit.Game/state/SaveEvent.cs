using System.Text.Json.Serialization;

/// <summary>The saved form of one event's state, stored as JSON text under the event's guid.</summary>
public struct SaveEvent
{
    public string guid = "";

    // A record without it would read as NonActive and silently undo the event's progress.
    [JsonRequired] public EventAsset.StateType stateType;

    public SaveEvent() { }

    public SaveEvent(string _guid, EventAsset.StateType _stateType)
    {
        guid = _guid;
        stateType = _stateType;
    }
}
