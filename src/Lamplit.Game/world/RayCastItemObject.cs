/// <summary>A click that gives one of an item; the object goes once the item is held, also after a continued game.</summary>
public class RayCastItemObject : RayCastObjectBase, IAuthoredLinkCheck
{
    public ItemAsset? itemSO;

    protected override void OnStart()
    {
        if (itemSO.Alive()) checkActive();
    }

    public override void action()
    {
        if (itemSO.Gone()) return;
        ItemManager.Instance?.addItem(itemSO, 1, true);
        checkActive();
    }

    public override void checkActive()
    {
        if (itemSO.Alive() && itemSO.possession) SceneObject.SetActive(false);
    }

    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks() => RayCastObjectChecks.Collider(this);
}
