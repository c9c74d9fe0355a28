/// <summary>A data asset whose run-time state the save manager resets, saves and loads as a whole.</summary>
public class BaseContentAsset : DataAsset
{
    public virtual void Reset() { }

    public virtual void Save() { }

    public virtual void Load() { }

    /// <summary>Builds the records a save request copies, when they may be out of date (the save manager calls it while no save is being written).</summary>
    internal virtual void PrepareRecords() { }

    /// <summary>The assets whose records <see cref="Save"/> writes, each with its key in the save file.</summary>
    public virtual IEnumerable<(string Key, string Name)> SaveKeys() => [];
}
