/// <summary>A global string; its guid is the translation key of a display name.</summary>
public class GlobalVariableStringAsset : GlobalVariableBaseAsset<string>
{
    public GlobalVariableStringAsset()
    {
        initialValue = "";
        value = "";
    }
}
