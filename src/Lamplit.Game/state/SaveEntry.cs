/// <summary>One record of a save: the key it is stored under and the value.</summary>
internal struct SaveEntry<T>
{
    public string Key;
    public T Value;

    public SaveEntry(string key, T value)
    {
        Key = key;
        Value = value;
    }
}
