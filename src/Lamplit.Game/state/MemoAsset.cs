using StateType = EventAsset.StateType;

/// <summary>
/// A note or small puzzle the player opens from a scene object: its title, its text and the items it accepts.
/// Giving it one of them activates or completes an event through the event manager, may use the item up, and
/// refreshes the scene. Memos are authored data: they are neither saved nor reset; the progress they record lives
/// in the events they move and in the items.
/// </summary>
public class MemoAsset : DataAsset, IAuthoredCheck
{
    /// <summary>What an accepted item does with the entry's event.</summary>
    public enum EventType { ACTIVE = 0, COMPLETE = 1 }

    /// <summary>One item the memo accepts and what accepting it does.</summary>
    [AuthoredRecord]
    public class MemoItem
    {
        public ItemAsset? itemSO;
        public bool reduceItem;
        public bool done;
        public string addString = "";
        public EventAsset? eventSO;
        public EventType eventType;
        public string talkMessage = "";
    }

    public string memoName = "";
    public string description = "";
    public bool done;
    public string memo = "";
    [Authored] private MemoItem[] memoItems = [];
    public string guid = Guids.New();

    /// <summary>The entries, in order (for tests, tools and the content check).</summary>
    internal MemoItem[] MemoItems { get => memoItems; set => memoItems = value ?? []; }

    /// <summary>
    /// Offers an item: the first entry for it moves its event and, when the event really moved, uses one item up
    /// (when the entry says so). False when no entry takes the item or its event did not move; the player then
    /// keeps the item.
    /// </summary>
    public bool checkItem(ItemAsset itemSO)
    {
        if (itemSO.Gone()) return false;
        MemoItem? entry = null;
        foreach (var m in memoItems)
            if (m is not null && ReferenceEquals(m.itemSO, itemSO)) { entry = m; break; }
        if (entry is null) return false;
        entry.done = true;
        if (entry.eventSO.Alive())
        {
            var manager = EventManagerScript.Instance;
            if (manager is null) return false;
            var before = entry.eventSO.stateType;
            bool accepted = entry.eventType == EventType.COMPLETE
                ? manager.completeEvent(entry.eventSO, entry.talkMessage, false)
                : manager.activeEvent(entry.eventSO, entry.talkMessage);
            if (!accepted) return false;
            // The event manager accepts the completion of an event that has not started, although the event stays
            // where it was: the item is not used up for a change that did not happen.
            if (entry.eventSO.stateType == before)
            {
                Log.Warning($"MemoAsset '{Name}': '{itemSO.ItemName}' did not move the event '{entry.eventSO.eventName}' (still {before}); the item is kept");
                return false;
            }
            checkOK();
        }
        if (entry.reduceItem) ItemManager.Instance?.addItem(itemSO, -1, true);
        return true;
    }

    /// <summary>Brings the scene in line with the events after an accepted item.</summary>
    public void checkOK()
    {
        EventStateManager.Instance?.resetState();
        AppearPointsController.Instance?.setPosition();
    }

    /// <summary>The number of entries; with <paramref name="checkComplete"/>, of those whose event is unset or not complete.</summary>
    public int memoItemCount(bool checkComplete)
    {
        if (!checkComplete) return memoItems.Length;
        int open = 0;
        foreach (var m in memoItems)
            if (m is not null && (m.eventSO.Gone() || m.eventSO.stateType != StateType.Complete)) open++;
        return open;
    }

    public void ResetGuid() => guid = Guids.New();

    IEnumerable<(string Field, string Problem)> IAuthoredCheck.CheckAuthored()
    {
        for (int i = 0; i < memoItems.Length; i++)
            if (memoItems[i] is null || memoItems[i].itemSO is null)
                yield return (nameof(memoItems), $"entry {i} names no item (itemSO); expected the path of an item asset, such as items/brass_key.yaml");
    }
}
