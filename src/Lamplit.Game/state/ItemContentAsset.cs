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
        prepared?.MarkStale();
        foreach (var item in itemList)
        {
            if (item.Gone()) continue;
            item.num = item.initialNum;
            item.possession = item.initialPossession;
        }
    }

    private PreparedItems? prepared;

    // A save request copies the prepared records. Saved on their own, outside a save request, the records still
    // reach the file in one write.
    public override void Save()
    {
        if (SaveCapture.Current is { } capture)
        {
            if (!capture.TakesPreparedRecords || !(prepared ??= new PreparedItems(this)).CopyInto(capture)) SaveAll();
        }
        else SaveCapture.Batched(SaveAll);
    }

    internal override void PrepareRecords() => (prepared ??= new PreparedItems(this)).Prepare();

    /// <summary>What an item's record holds besides its guid.</summary>
    internal readonly record struct Held(bool Possession, int Num);

    /// <summary>The records of the items, in list order; kept by the items' state setters.</summary>
    internal sealed class PreparedItems(ItemContentAsset list) : PreparedRecords<ItemAsset, Held, SaveItem>
    {
        protected override void Walk(List<ItemAsset> into, HashSet<ItemAsset> path, bool complain)
        {
            var items = list.itemList;
            for (int i = 0; i < items.Count; i++)
                if (items[i].Alive()) into.Add(items[i]);
        }

        protected override string KeyOf(ItemAsset item) => item.guid;

        protected override Held StateOf(ItemAsset item) => new(item.possession, item.num);

        protected override SaveItem RecordOf(string key, Held held) => new(key, held.Possession, held.Num);

        protected override ref PreparedSlot SlotOf(ItemAsset item) => ref item.saved;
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
        prepared?.MarkStale();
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
