namespace MyCommands;

/// <summary>One event test: holds when the event is set and its state compares with <see cref="stateType"/> as <see cref="inequalitySign"/> says.</summary>
[AuthoredRecord]
public class EventCheck
{
    public EventAsset? eventSO;
    public EventAsset.StateType stateType;
    public EventAsset.InequalitySign inequalitySign;

    public bool check() => eventSO.Alive() && eventSO.stateCheck(stateType, inequalitySign);

    /// <summary>True when at least one entry passes; an empty list, or one whose entries name no event, does not.</summary>
    internal static bool AnyPasses(EventCheck[]? checks)
    {
        if (checks is null) return false;
        foreach (var c in checks)
            if (c is not null && c.check()) return true;
        return false;
    }
}
