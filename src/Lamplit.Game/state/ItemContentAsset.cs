using System.Text.Json.Serialization;

/// <summary>Every item of the game, in inventory order; resets, saves and loads their counts.</summary>
public class ItemContentAsset : BaseContentAsset
{
    /// <summary>The saved form of one item's state, stored as JSON text under the item's guid.</summary>
    public struct SaveItem
    {
        public string guid = "";

        // A record without them would read as never obtained, none held.
        [JsonRequired] public bool possession;
        [JsonRequired] public int num;

        public SaveItem() { }

        public SaveItem(string _guid, bool _possession, int _num)
        {
            guid = _guid;
            possession = _possession;
            num = _num;
        }
    }

    public List<ItemAsset> itemList = new();

    public override void Reset()
    {
        foreach (var item in itemList)
        {
            if (item.Gone()) continue;
            item.num = item.initialNum;
            item.possession = item.initialPossession;
        }
    }

    // Saved on their own, outside a save request, the records still reach the file in one write.
    public override void Save()
    {
        if (SaveCapture.Current is not null) SaveAll(); // a save request: no delegate on its path
        else SaveCapture.Batched(SaveAll);
    }

    private void SaveAll()
    {
        foreach (var item in itemList)
        {
            if (item.Gone()) continue;
            MySaveStore<SaveItem>.Save(item.guid, new SaveItem(item.guid, item.possession, item.num), "");
        }
    }

    public override IEnumerable<(string Key, string Name)> SaveKeys()
    {
        foreach (var item in itemList)
            if (item.Alive()) yield return (item.guid, item.Name);
    }

    public override void Load()
    {
        var library = MySaveStore<SaveItem>.Library();
        if (library is null) return;
        foreach (var item in itemList)
        {
            if (item.Gone() || !library.KeyExists(item.guid, "")) continue;
            if (!MySaveStore<SaveItem>.TryLoad(item.guid, "", out var record)) continue;
            if (record.num is < 0 or > ItemAsset.MaxNum)
            {
                // A count the game could never have written: keep the item as it is rather than guess.
                Log.Error($"save record of item '{item.Name}' ({item.guid}): num {record.num} is outside 0 to {ItemAsset.MaxNum}; the item keeps its current state");
                continue;
            }
            item.num = record.num;
            item.possession = record.possession;
        }
    }

    public List<ItemAsset> possessionItems(bool counted)
    {
        var list = new List<ItemAsset>();
        foreach (var item in itemList)
        {
            if (item.Gone()) continue;
            if (counted ? item.num > 0 : item.possession) list.Add(item);
        }
        return list;
    }
}
