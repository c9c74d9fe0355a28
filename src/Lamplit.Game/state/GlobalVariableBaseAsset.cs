/// <summary>
/// A named value that conditions read; its guid is also a translation key. The value is fixed at load: it is
/// neither saved nor reset for a new game.
/// </summary>
public abstract class GlobalVariableBaseAsset<T> : DataAsset
{
    public string description = "";
    [Authored] protected T initialValue = default!;
    public T value = default!;
    public string guid = Guids.New();

    protected override void OnAfterLoad() => value = initialValue;

    // Changes only the authored start value; the current value follows at the next load.
    public void setinitialValue(T _value) => initialValue = _value;

    public void ResetGuid() => guid = Guids.New();
}
