namespace MyCommands;

/// <summary>Holds while the player holds the item (its count is above 0).</summary>
public class IfItemComponet : IfBaseComponent
{
    public ItemAsset? itemSO;

    public override bool customCheck() => MyIfItemStatus.ItemHeld(itemSO);
}
