/// <summary>The inventory list: one button per held item, in list order; a button opens the item detail window.</summary>
public class ItemListUIScript : Behaviour
{
    public ItemContentAsset? itemContentSO;
    public ItemListButtonScript? templateButton;
    public List<ItemListButtonScript> buttons = new();

    protected override void OnStart() => setItemList();

    /// <summary>Rebuilds the buttons from the items held now.</summary>
    public void setItemList()
    {
        if (itemContentSO.Gone()) return;
        var held = itemContentSO.possessionItems(true);
        foreach (var b in buttons)
            if (b.Alive()) Runtime.DestroyNow(b.SceneObject);
        buttons.Clear();
        if (templateButton.Gone())
        {
            if (held.Count > 0) Log.Error($"ItemListUIScript on '{SceneObject.Name}': no template button to show {held.Count} held item(s) with; set templateButton");
            return;
        }
        foreach (var item in held)
        {
            var clone = Runtime.Instantiate(templateButton.SceneObject, Transform);
            if (!clone.ActiveSelf) clone.SetActive(true);
            var button = clone.GetComponent<ItemListButtonScript>()!;
            var shown = item;
            button.setButton(item, () => showDetail(shown));
            buttons.Add(button);
        }
    }

    public void showDetail(ItemAsset itemSO) => ItemDetailUIScript.Instance?.setDetail(itemSO);
}
