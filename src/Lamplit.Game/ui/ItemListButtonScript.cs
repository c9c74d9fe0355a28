/// <summary>One button of the inventory list: the item's icon and translated name.</summary>
public class ItemListButtonScript : Behaviour
{
    public Button? button;
    public Image? iconImage;
    public TextLabel? itemNameText;

    public void setButton(ItemAsset itemSO, Action callback)
    {
        if (itemSO.sprite.Alive() && iconImage.Alive()) iconImage.texture = itemSO.sprite;
        var importer = CSVImporter.Instance;
        string name = importer is null ? "" : importer.getValue(itemSO.guid, 0, "");
        // Reached with no importer as well as with an empty translation, so the button falls back
        // to the item's own name.
        if (name == "") name = itemSO.ItemName;
        if (itemNameText.Alive()) itemNameText.text = name;
        // Adds to the listeners already there, so call setButton once per button; ItemListUIScript
        // makes new clones on each rebuild.
        if (button.Alive()) button.onClick.AddListener(callback);
    }
}
