namespace MyCommands;

/// <summary>Holds when at least one status is listed (statuses carry no state of their own).</summary>
public class IfStatusComponet : IfBaseComponent
{
    public StatusAsset[] statusSO = [];

    public override bool customCheck() => MyIfItemStatus.AnyStatus(statusSO);
}
