namespace MyCommands;

/// <summary>One event test: holds when the event is set and its state compares with <see cref="stateType"/> as <see cref="inequalitySign"/> says.</summary>
[AuthoredRecord]
public class EventCheck
{
    public EventAsset? eventSO;
    public EventAsset.StateType stateType;
    public EventAsset.InequalitySign inequalitySign;

    public bool check() => eventSO.Alive() && eventSO.stateCheck(stateType, inequalitySign);
}
