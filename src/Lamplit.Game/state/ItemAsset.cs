/// <summary>
/// A thing the player carries. <see cref="num"/> (how many are held, 0 to 999) and <see cref="possession"/>
/// (obtained at least once) are the run-time state; the other fields are authored.
/// </summary>
public class ItemAsset : DataAsset
{
    public enum ItemType { DEFAULT = 0, WOOD = 1, STONE = 2, FRUITS = 3, NONE = 4, KEY = 5, TOY = 6, NOTE = 7, CHOCOLATE = 8 }

    public const int MaxNum = 999;

    public string initialItemName = "";
    public string ItemName = "";
    public bool valid = true;
    public ItemType itemType = ItemType.DEFAULT;
    public string initialDescription = "";
    public string description = "";
    public Texture? sprite;
    public SceneObject? templateObject;
    public bool canSell;
    public int price;
    public bool initialPossession;
    public int initialNum;
    public string guid = Guids.New();

    /// <summary>Obtained at least once (run-time state).</summary>
    public bool possession
    {
        get => held;
        set
        {
            held = value;
            Saved();
        }
    }

    /// <summary>How many are held (run-time state).</summary>
    public int num
    {
        get => count;
        set
        {
            count = value;
            Saved();
        }
    }

    private bool held;
    private int count;

    // This item's entry in its item list's prepared save records (see PreparedRecords).
    internal PreparedSlot saved;

    private void Saved()
    {
        if (saved.Block is ItemContentAsset.PreparedItems block) block.Set(saved.Index, this, new ItemContentAsset.Held(held, count));
    }

    protected override void OnAfterLoad()
    {
        if (initialNum is < 0 or > MaxNum)
        {
            Log.Error($"ItemAsset '{Name}' ({AssetPath}): initialNum {initialNum} is outside 0 to {MaxNum}; it is held at the bound");
            initialNum = Math.Clamp(initialNum, 0, MaxNum);
        }
        ItemName = initialItemName;
        description = initialDescription;
        possession = initialPossession;
        num = initialNum;
    }

    public void add(int _num)
    {
        // In 64 bits, so a huge addition cannot wrap around to a removal.
        long n = (long)num + _num;
        if (n < 0)
        {
            num = 0;
        }
        else if (n <= MaxNum)
        {
            num = (int)n;
            if (n > 0) possession = true;
        }
        else
        {
            num = MaxNum;
            possession = true;
        }
    }

    public void ResetGuid() => guid = Guids.New();
}
