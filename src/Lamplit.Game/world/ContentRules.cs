/*
 * Gathers facts scene by scene, then judges them once the last scene is in. A missing talk is
 * reported during the scene's own check, because a message must be defined in the scene that runs
 * it. Events and items wait for Finish, since an item needed in one scene may be given in another,
 * so calling Finish early would report false problems. The collections shared between the two
 * stages hold file keys, which let the separate copies of an asset count as one.
 */
using MyCommands;
using StateType = EventAsset.StateType;

/// <summary>
/// What only the whole content shows, checked over loaded scenes whose objects remember where they were written
/// (<see cref="ContentPlaces"/>): talk messages that no talk script defines, events nothing can move, items that
/// are needed but never given, and texts (authored or translated) too long for their boxes (<see cref="TextFitRule"/>).
/// </summary>
public sealed class ContentRules(ContentPlaces places, ContentCheckReport report)
{
    // Assets are keyed by their file: each scene is loaded by a library of its own, with its own copies.
    private readonly Dictionary<string, EventAsset> events = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys of events that an object, memo entry, state command or follow-up names as the one to
    /// move. Being named is enough; whether that trigger can be reached in play is not examined.
    /// </summary>
    private readonly HashSet<string> moved = new(StringComparer.Ordinal);
    private readonly HashSet<string> given = new(StringComparer.Ordinal);
    /// <summary>
    /// Index is the entry's position when Field is an array, as with memoItems, and -1 when the
    /// field holds the item directly.
    /// </summary>
    private readonly List<(ItemAsset Item, object Owner, string Field, int Index, string What)> needed = new();
    private readonly TextFitRule fit = new(places, report);

    /// <summary>Checks one loaded scene; call <see cref="Finish"/> once every scene has been checked.</summary>
    public void CheckScene(Scene scene, Runtime runtime)
    {
        var objects = scene.AllObjects().ToList();
        // Filled completely before anything is checked, so the order of objects in the scene
        // cannot make a defined message look missing.
        var messages = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in objects)
            foreach (var t in o.GetComponents<MyTalkCommands>()) messages.Add(t.message);
        // A set, so a memo used by several objects has its entries checked once in this scene.
        var memos = new HashSet<MemoAsset>();
        fit.CollectScene(scene, runtime);

        foreach (var o in objects)
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case EventManagerScript manager:
                        AddTree(manager.EventContentAsset);
                        for (int i = 0; i < manager.MainEvents.Length; i++)
                        {
                            var m = manager.MainEvents[i];
                            if (m is null) continue;
                            Message(messages, m, "talkMessage", m.talkMessage, $"the follow-up of '{m.targetEvenSO?.eventName}'");
                            if (m.nextEventSO.Alive()) moved.Add(Key(m.nextEventSO));
                            if (m.itemSO.Alive()) given.Add(Key(m.itemSO));
                            // The key event is only registered, not marked as moved: finishing it
                            // triggers the follow-up, but this entry does nothing to advance it.
                            // Only nextEventSO is moved here.
                            AddEvent(m.targetEvenSO);
                            AddEvent(m.nextEventSO);
                        }
                        break;
                    case RayCastEventObject e:
                        if (e.eventSO.Alive()) { moved.Add(Key(e.eventSO)); AddEvent(e.eventSO); }
                        break;
                    case RayCastItemObject it:
                        if (it.itemSO.Alive()) given.Add(Key(it.itemSO));
                        break;
                    case RayCastMemoObject mo:
                        if (mo.memoSO.Alive()) memos.Add(mo.memoSO);
                        break;
                    case MyEventState s:
                        if (s.eventSO.Alive()) { moved.Add(Key(s.eventSO)); AddEvent(s.eventSO); }
                        break;
                    // Other check types do not make the item count as needed.
                    case MyIfItemStatus ifItem when ifItem.checkType is MyIfItemStatus.CheckType.Item or MyIfItemStatus.CheckType.ItemStatus:
                        if (ifItem.itemSO.Alive()) needed.Add((ifItem.itemSO, ifItem, "itemSO", -1, "a condition on it"));
                        break;
                    case IfItemComponet ifc:
                        if (ifc.itemSO.Alive()) needed.Add((ifc.itemSO, ifc, "itemSO", -1, "a condition on it"));
                        break;
                }
            }

        foreach (var memo in memos)
        {
            var items = memo.MemoItems;
            for (int i = 0; i < items.Length; i++)
            {
                var entry = items[i];
                if (entry is null) continue;
                Message(messages, entry, "talkMessage", entry.talkMessage, $"memo '{memo.memoName}'");
                if (entry.eventSO.Alive()) { moved.Add(Key(entry.eventSO)); AddEvent(entry.eventSO); }
                if (entry.itemSO.Alive()) needed.Add((entry.itemSO, memo, "memoItems", i, $"memo '{memo.memoName}', which accepts it"));
            }
        }
    }

    private void Message(HashSet<string> messages, object owner, string field, string message, string what)
    {
        // An empty message means no talk is wanted, so it is no error.
        if (string.IsNullOrEmpty(message) || messages.Contains(message)) return;
        report.Error(Place(owner, field), $"{what} runs the talk '{message}', but no talk script (MyTalkCommands) in the scene has that message",
            $"give a talk script the message '{message}' (compared exactly, case included), or correct the name");
    }

    private void AddTree(EventContentAsset? list)
    {
        if (list.Gone()) return;
        foreach (var e in list.EventList) AddEvent(e);
    }

    private void AddEvent(EventAsset? e)
    {
        // TryAdd also stops the walk. With parent A and child B, A is added, then B, and B's step
        // back to A is refused, so links in both directions cannot recurse forever.
        if (e.Gone() || !events.TryAdd(Key(e), e)) return;
        foreach (var child in e.coEventList) AddEvent(child);
        AddEvent(e.parentEvent);
    }

    /// <summary>Checks what needs every scene: events that nothing moves, items never given, and the texts' fit.</summary>
    public void Finish(IReadOnlyDictionary<string, List<TranslationRow>> translations, Func<string, IReadOnlyList<Font>> fontsOf)
    {
        foreach (var e in events.Values)
        {
            // Each event gets a fresh set, because an event left over from an earlier search would
            // answer false here even if it can move.
            if (Reachable(e, new HashSet<EventAsset>())) continue;
            report.Warning(Place(e, "eventName"), $"event '{e.eventName}' can never move: no object, memo, state command or follow-up names it{(e.coEventList.Count > 0 ? ", and none of its events can move" : "")}",
                "give an object (RayCastEventObject) or a memo entry this event, name it as a follow-up's nextEventSO, or set it with MyEventState");
        }

        foreach (var (item, owner, field, index, what) in needed)
        {
            // One source is enough: a giver in any checked scene, a positive initialNum, or
            // initialPossession.
            if (given.Contains(Key(item)) || item.initialNum > 0 || item.initialPossession) continue;
            // Points at the exact memo entry when its place is known, otherwise at the whole
            // field.
            var place = index >= 0 ? places.OfItem(owner, field, index) ?? Place(owner, field) : Place(owner, field);
            report.Error(place, $"item '{item.initialItemName}' is needed by {what}, but nothing ever gives it (no item object, no follow-up, none held at the start)",
                "put the item on an object (RayCastItemObject.itemSO), give it as a follow-up (mainEvents itemSO), or give it an initialNum");
        }

        fit.Measure(translations, fontsOf);
    }

    /// <summary>
    /// An event can move if something names it, if it starts in a state other than NonActive, or if
    /// any event below it can move. For example, an unnamed NonActive parent whose second child is
    /// in moved returns true through that child.
    /// </summary>
    private bool Reachable(EventAsset e, HashSet<EventAsset> visiting)
    {
        if (moved.Contains(Key(e)) || e.initialStateType != StateType.NonActive) return true;
        // Cuts cycles. False for an event already visited only means this path adds nothing; the
        // callers go on to their remaining children.
        if (!visiting.Add(e)) return false;
        foreach (var child in e.coEventList)
            if (child.Alive() && Reachable(child, visiting)) return true;
        return false;
    }

    /// <summary>
    /// Without a recorded file the asset's name serves as key, so two such assets with the same
    /// name count as one.
    /// </summary>
    private string Key(DataAsset a) => places.Of(a)?.File ?? a.Name;

    /// <summary>
    /// A report always gets a place: if none is recorded, it carries the asset's name, else the
    /// owner's type name, else "?", with both numbers 0.
    /// </summary>
    private ContentPlace Place(object? owner, string? field) =>
        places.Of(owner, field) ?? new ContentPlace(owner is DataAsset a ? a.Name : owner?.GetType().Name ?? "?", 0, 0);
}
