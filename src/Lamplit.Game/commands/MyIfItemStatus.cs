namespace MyCommands;

/// <summary>
/// Tests an item, statuses or events, as <see cref="checkType"/> says. An item test holds while the player holds
/// the item (its count is above 0). Statuses carry no state of their own, so a status test holds when at least
/// one status is listed. The event test holds when every entry that names an event passes its check.
/// </summary>
public class MyIfItemStatus : MyIfBase
{
    public enum CheckType
    {
        Item = 0,
        Status = 1,
        ItemStatus = 2,
        Event = 3,
        StatusEvent = 4,
        ItemType = 5,
    }

    // Check
    public CheckType checkType;
    public ItemAsset? itemSO;
    public StatusAsset[] statusSO = [];

    /// <summary>Shown to the authors; no test reads it.</summary>
    public ItemAsset.ItemType itemType;

    // Event
    [Authored] private EventCheck[] eventChecks = [];

    public override string title() => "条件";

    public override string customDescription()
    {
        customDescriptonString = "Type:" + checkType;
        return customDescriptonString;
    }

    public override bool check() => checkType switch
    {
        CheckType.Item => ItemHeld(itemSO),
        CheckType.Status => AnyStatus(statusSO),
        CheckType.ItemStatus => ItemHeld(itemSO) && AnyStatus(statusSO),
        CheckType.Event => AllEventsPass(),
        CheckType.StatusEvent => AllEventsPass() && AnyStatus(statusSO),
        CheckType.ItemType => true,
        _ => false,
    };

    private bool AllEventsPass()
    {
        if (eventChecks is null) return true;
        foreach (var c in eventChecks)
        {
            if (c is null || c.eventSO.Gone()) continue;
            if (!c.check()) return false;
        }
        return true;
    }

    /// <summary>The player holds the item: it is set and its count is above 0.</summary>
    internal static bool ItemHeld(ItemAsset? item) => item.Alive() && item.num > 0;

    internal static bool AnyStatus(StatusAsset[]? statuses) => statuses is { Length: > 0 };

    /// <summary>For tests and tools: the event checks set in content.</summary>
    internal EventCheck[] EventChecks { get => eventChecks; set => eventChecks = value; }
}
