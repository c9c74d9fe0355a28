/// <summary>
/// One progress flag of the story, with its place in an event tree. The authored fields come from the content
/// file; <see cref="stateType"/> and <see cref="nowGatherNum"/> are the run-time state.
/// </summary>
public class EventAsset : DataAsset
{
    public enum StateType { NonActive = 0, Active = 1, Complete = 2, Failed = 3 }

    public enum InequalitySign { LT = 0, LE = 1, EQ = 2, NQ = 3, GE = 4, GT = 5 }

    public enum EventType { Key = 0, Sub = 1 }

    public string eventName = "";
    public bool valid = true;
    public bool save = true;
    public string description = "";
    public string memo = "";
    public string hint = "";
    public Texture? sprite;
    public bool isMain = true;
    public bool isGather;
    public int needGatherNum = 1;
    public int initialNowGatherNum;
    public StateType initialStateType = StateType.NonActive;
    public int nowGatherNum;

    /// <summary>The run-time state. Every write that takes an event out of Complete or back to NonActive is counted, so
    /// that the scan marks of completion (below) are taken again.</summary>
    public StateType stateType
    {
        get => state;
        set
        {
            if (value != state && (value == StateType.NonActive || state == StateType.Complete)) Interlocked.Increment(ref regressions);
            state = value;
            if (saved.Block is EventContentAsset.PreparedEvents block) block.Set(saved.Index, this, value);
        }
    }

    private StateType state;

    // This event's entry in its event list's prepared save records (see PreparedRecords).
    internal PreparedSlot saved;
    private static int regressions;

    // Where completion's scans of coEventList may start: every entry before sequenceMark is gone or has started
    // (not NonActive), every entry before parallelMark is gone or Complete. They hold while no event has gone back
    // (regressions unchanged) and the list is the same one with the same length; otherwise they start again at 0.
    // Completing the children of one parent in turn is then linear in their number, not quadratic.
    private int sequenceMark, parallelMark, marksStamp = -1, marksCount;
    private List<EventAsset>? marksList;

    internal int MarkStart(bool parallel)
    {
        int stamp = Volatile.Read(ref regressions);
        if (stamp != marksStamp || !ReferenceEquals(marksList, coEventList) || marksCount != coEventList.Count)
        {
            marksStamp = stamp;
            marksList = coEventList;
            marksCount = coEventList.Count;
            sequenceMark = parallelMark = 0;
        }
        return parallel ? parallelMark : sequenceMark;
    }

    internal void SetMark(bool parallel, int at)
    {
        if (parallel) parallelMark = at; else sequenceMark = at;
    }
    public bool immediateComplete;
    public EventAsset[] preEvents = [];
    public EventAsset? parentEvent;
    public List<EventAsset> coEventList = new();
    public bool coEventIsParallel;
    public string guid = Guids.New();

    // Set while a walk of the event list is below this event (frame thread only).
    internal bool onWalk;

    protected override void OnAfterLoad()
    {
        nowGatherNum = initialNowGatherNum;
        stateType = initialStateType;
    }

    public bool stateCheck(StateType _stateType, InequalitySign _inequalitySign)
    {
        int c = (int)stateType, g = (int)_stateType;
        return _inequalitySign switch
        {
            InequalitySign.LT => c < g,
            InequalitySign.LE => c <= g,
            InequalitySign.EQ => c == g,
            InequalitySign.NQ => c != g,
            InequalitySign.GE => c >= g,
            InequalitySign.GT => c > g,
            _ => false,
        };
    }

    public bool preEventsCheck()
    {
        foreach (var e in preEvents)
            if (e is null || e.stateType != StateType.Complete) return false;
        return true;
    }

    public void ResetGuid() => guid = Guids.New();
}
