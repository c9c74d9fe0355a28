/// <summary>A text with its own translation key; a new one gets a fresh guid.</summary>
[AuthoredRecord]
public class MyStringObject
{
    public string text = "";
    public string guid = Guids.New();
}
