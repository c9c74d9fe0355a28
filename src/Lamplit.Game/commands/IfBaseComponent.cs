namespace MyCommands;

/// <summary>A condition listed by <see cref="MyIfMultiple"/>: when switched on and holding, it chooses <see cref="trueCommand"/>.</summary>
public class IfBaseComponent : Behaviour
{
    /// <summary>Whether the condition is folded in the node's view.</summary>
    public bool fold = true;

    [Authored] private bool valid = true;

    public string description = "";

    public MyCommandBase? trueCommand;

    /// <summary>Kept hidden from the inspector: the node's own view shows it.</summary>
    internal bool hideInInspector;

    protected override void OnEnable() => hideInInspector = true;

    /// <summary>False while switched off (the own test is then not made); otherwise the own test.</summary>
    public virtual bool check() => valid && customCheck();

    public virtual bool customCheck() => true;

    /// <summary>For tests and tools: switches the condition on or off as content does.</summary>
    internal bool Valid { get => valid; set => valid = value; }
}

/// <summary>Holds when at least one entry names an event whose state passes its check; an empty list does not hold.</summary>
public class IfEventComponet : IfBaseComponent
{
    // Event
    public EventCheck[] eventChecks = [];

    public override bool customCheck() => EventCheck.AnyPasses(eventChecks);
}

/// <summary>Holds when at least one status is listed (statuses carry no state of their own).</summary>
public class IfStatusComponet : IfBaseComponent
{
    public StatusAsset[] statusSO = [];

    public override bool customCheck() => MyIfItemStatus.AnyStatus(statusSO);
}

/// <summary>Holds while the player holds the item (its count is above 0).</summary>
public class IfItemComponet : IfBaseComponent
{
    public ItemAsset? itemSO;

    public override bool customCheck() => MyIfItemStatus.ItemHeld(itemSO);
}
