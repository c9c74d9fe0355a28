/// <summary>Marks a point where a character may stand; a placed character becomes a child of this object.</summary>
public class AppearPointsScript : Behaviour
{
    public string pointName = "";
}
