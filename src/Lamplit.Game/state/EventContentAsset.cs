using StateType = EventAsset.StateType;

/// <summary>
/// Holds every event tree of the game and moves states along them: activating an event starts its children,
/// completing one advances its parent, and completion climbs as far as it can. Every walk goes through
/// <see cref="EventList"/> and each <see cref="EventAsset.coEventList"/> from the first entry to the last.
/// </summary>
public class EventContentAsset : BaseContentAsset
{
    // Authored trees are a few levels deep; a climb this long means a parentEvent link loops back.
    internal const int MaxClimb = 10_000;

    public List<EventAsset> EventList = new();

    public override void Reset()
    {
        prepared?.MarkStale();
        foreach (var e in EventList) ResetTree(e);
    }

    public void AllReset(EventAsset _e) => ResetTree(_e);

    private void ResetTree(EventAsset? e)
    {
        if (e.Gone() || !Enter(e)) return;
        try
        {
            e.stateType = e.initialStateType;
            foreach (var child in e.coEventList) ResetTree(child);
        }
        finally { e.onWalk = false; }
    }

    private PreparedEvents? prepared;

    // A save request copies the prepared records. Saved on their own, outside a save request, the records still
    // reach the file in one write.
    public override void Save()
    {
        if (SaveCapture.Current is { } capture)
        {
            if (!capture.TakesPreparedRecords || !(prepared ??= new PreparedEvents(this)).CopyInto(capture)) SaveAll();
        }
        else SaveCapture.Batched(SaveAll);
    }

    internal override void PrepareRecords() => (prepared ??= new PreparedEvents(this)).Prepare();

    /// <summary>The records of the saved events, in the order of the save walk; kept by the events' state setter.</summary>
    internal sealed class PreparedEvents(EventContentAsset list) : PreparedRecords<EventAsset, StateType, SaveEvent>
    {
        protected override void Walk(List<EventAsset> into, HashSet<EventAsset> path, bool complain) => list.WalkSaved(into, path, complain);

        protected override string KeyOf(EventAsset e) => e.guid;

        protected override StateType StateOf(EventAsset e) => e.stateType;

        protected override SaveEvent RecordOf(string key, StateType state) => new(key, state);

        protected override ref PreparedSlot SlotOf(EventAsset e) => ref e.saved;
    }

    private void SaveAll()
    {
        foreach (var e in EventList)
            if (e.Alive() && e.save) SaveTree(e);
    }

    public void AllEventSave(EventAsset _eso) => SaveCapture.Batched(() => SaveTree(_eso));

    private void SaveTree(EventAsset? e)
    {
        if (e.Gone() || !e.valid || !Enter(e)) return;
        try
        {
            eventSave(e);
            foreach (var child in e.coEventList) SaveTree(child);
        }
        finally { e.onWalk = false; }
    }

    public override IEnumerable<(string Key, string Name)> SaveKeys()
    {
        var saved = new List<EventAsset>();
        WalkSaved(saved, new HashSet<EventAsset>(), complain: true);
        return saved.ConvertAll(e => (e.guid, e.Name));
    }

    // The events the save walk writes, in its order (SaveTree's), with its own record of the path and not the events'
    // walk marks, so that the save thread may run it too; a loop is logged when complain is set.
    private void WalkSaved(List<EventAsset> into, HashSet<EventAsset> path, bool complain)
    {
        var roots = EventList;
        for (int i = 0; i < roots.Count; i++)
        {
            var e = roots[i];
            if (e.Alive() && e.save) SavedTree(e, into, path, complain);
        }
    }

    private void SavedTree(EventAsset? e, List<EventAsset> into, HashSet<EventAsset> path, bool complain)
    {
        if (e.Gone() || !e.valid) return;
        if (!path.Add(e))
        {
            if (complain) Log.Error(LoopMessage(e));
            return;
        }
        into.Add(e);
        var children = e.coEventList;
        for (int i = 0; i < children.Count; i++) SavedTree(children[i], into, path, complain);
        path.Remove(e);
    }

    public void eventSave(EventAsset eso)
    {
        if (eso.Gone()) return;
        MySaveStore<SaveEvent>.Save(eso.guid, new SaveEvent(eso.guid, eso.stateType), "");
    }

    public override void Load()
    {
        prepared?.MarkStale();
        var library = MySaveStore<SaveEvent>.Library();
        if (library is null) return;
        foreach (var e in EventList) LoadTree(e, library);
    }

    public void AllEventLoad(EventAsset _eso)
    {
        var library = MySaveStore<SaveEvent>.Library();
        if (library is not null) LoadTree(_eso, library);
    }

    private void LoadTree(EventAsset? e, SaveLibrary library)
    {
        if (e.Gone() || !e.valid || !Enter(e)) return;
        try
        {
            LoadOne(e, library);
            foreach (var child in e.coEventList) LoadTree(child, library);
        }
        finally { e.onWalk = false; }
    }

    public void eventLoad(EventAsset eso)
    {
        var library = MySaveStore<SaveEvent>.Library();
        if (library is not null && eso.Alive()) LoadOne(eso, library);
    }

    private static void LoadOne(EventAsset eso, SaveLibrary library)
    {
        if (!library.KeyExists(eso.guid, "")) return;
        // An unreadable record is reported by the store and leaves the state as it is.
        if (!MySaveStore<SaveEvent>.TryLoad(eso.guid, "", out var record)) return;
        if (!Enum.IsDefined(record.stateType))
        {
            Log.Error($"save record of event '{eso.Name}' ({eso.guid}): stateType {(int)record.stateType} is not a state; the event keeps its current state");
            return;
        }
        eso.stateType = record.stateType;
    }

    public void activeEvent(EventAsset _eventSO)
    {
        // Each nested activation turns a NonActive event into another state, so the recursion ends even when
        // links loop.
        if (_eventSO.Gone() || _eventSO.stateType != StateType.NonActive) return;
        var children = _eventSO.coEventList;
        if (_eventSO.immediateComplete)
        {
            completeEvent(_eventSO, true);
            // An empty entry is passed by: a sequence's first child is its first real one.
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].Gone()) continue;
                completeEvent(children[i], false);
                if (!_eventSO.coEventIsParallel) break;
            }
            return;
        }

        _eventSO.stateType = StateType.Active;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Gone()) continue;
            activeEvent(children[i]);
            if (!_eventSO.coEventIsParallel) break;
        }
    }

    public bool completeEvent(EventAsset _eventSO, bool _force)
    {
        if (_eventSO.Gone()) return false;
        if (_eventSO.stateType != StateType.Active && !_force) return false;
        var e = _eventSO;
        for (int climbed = 0; ; climbed++)
        {
            if (climbed > MaxClimb)
            {
                Log.Error($"EventContentAsset '{Name}': completing '{_eventSO.Name}' climbed past {MaxClimb} parents; a parentEvent link loops");
                return true;
            }
            e.stateType = StateType.Complete;
            var parent = e.parentEvent;
            if (parent.Gone()) return true;

            // Both scans look for the first entry in list order; they start at the parent's mark, before which no
            // entry can be the one (see EventAsset.MarkStart).
            var siblings = parent.coEventList;
            if (parent.coEventIsParallel)
            {
                for (int i = parent.MarkStart(parallel: true); i < siblings.Count; i++)
                {
                    var child = siblings[i];
                    if (child.Alive() && child.stateType != StateType.Complete)
                    {
                        parent.SetMark(parallel: true, i);
                        return true;
                    }
                }
                parent.SetMark(parallel: true, siblings.Count);
            }
            else
            {
                for (int i = parent.MarkStart(parallel: false); i < siblings.Count; i++)
                {
                    var child = siblings[i];
                    if (child.Alive() && child.stateType == StateType.NonActive)
                    {
                        parent.SetMark(parallel: false, i + 1);
                        activeEvent(child);
                        return true;
                    }
                }
                parent.SetMark(parallel: false, siblings.Count);
            }
            e = parent;
        }
    }

    public int countType(StateType stateType, bool all)
    {
        int n = 0;
        foreach (var e in EventList)
            if (e.Alive() && e.stateType == stateType && (all || !e.isMain)) n++;
        return n;
    }

    private string LoopMessage(EventAsset e) =>
        $"EventContentAsset '{Name}': event '{e.Name}' is its own descendant; the loop in coEventList is not walked again";

    // Marks the event as being on the current walk's path; an event met again on its own path closes a loop.
    private bool Enter(EventAsset e)
    {
        if (e.onWalk)
        {
            Log.Error(LoopMessage(e));
            return false;
        }
        e.onWalk = true;
        return true;
    }
}
