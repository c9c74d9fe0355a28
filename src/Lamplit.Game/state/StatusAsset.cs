/// <summary>A named character state that commands use as a label.</summary>
public class StatusAsset : DataAsset
{
    public enum StatusType { NOMAL = 0, ACS = 1, TIRED = 2, TAIKI = 3 }

    public string statusName = "";
    public string description = "";
    public StatusType type;
}
