/// <summary>A global flag.</summary>
public class GlobalVariableBoolAsset : GlobalVariableBaseAsset<bool> { }
