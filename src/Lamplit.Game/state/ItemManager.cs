/// <summary>
/// The one place where gameplay adds or removes items. An addition announces the item in the item detail window
/// (before the count changes), plays the pick-up sound and asks for a save; every change raises the item game
/// event. A removal with its save flag set is saved too, so an item used up right after a save does not come back
/// on continue while the event that used it stays complete.
/// </summary>
public class ItemManager : SingletonBehaviour<ItemManager>
{
    [Authored] private GameEvent? gameEvent;
    [Authored] private AudioClip? itemGetClip;

    /// <summary>The item game event (for tests and tools).</summary>
    internal GameEvent? GameEvent { get => gameEvent; set => gameEvent = value; }

    /// <summary>The pick-up sound (for tests and tools).</summary>
    internal AudioClip? ItemGetClip { get => itemGetClip; set => itemGetClip = value; }

    protected override void OnStart() { }

    protected override void OnFrame() { }

    public void addItem(ItemAsset itemSO, int num, bool save)
    {
        if (itemSO.Gone())
        {
            Log.Error($"ItemManager on '{SceneObject.Name}': addItem was given no item; nothing changes");
            return;
        }
        if (num >= 0)
        {
            ItemDetailUIScript.Instance?.setDetail(itemSO);
            itemSO.add(num);
            if (save) SaveManager.Instance?.save();
            if (itemGetClip.Alive()) AudioManager.Instance.playSE(itemGetClip, 0.5f);
        }
        else
        {
            itemSO.add(num);
            if (save) SaveManager.Instance?.save();
        }
        if (gameEvent.Alive()) gameEvent.Raise();
    }
}
