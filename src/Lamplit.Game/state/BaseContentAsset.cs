/// <summary>A data asset whose run-time state the save manager resets, saves and loads as a whole.</summary>
public class BaseContentAsset : DataAsset
{
    public virtual void Reset() { }

    public virtual void Save() { }

    public virtual void Load() { }
}
