/// <summary>Holds every room of the scene; <see cref="get"/> collects them. It does nothing while the game runs.</summary>
public class RoomManager : Behaviour
{
    public RoomScript[] roomScripts = [];

    /// <summary>Collects every room of the scene, inactive ones included, in scene order.</summary>
    public void get() => roomScripts = Runtime.FindObjectsOfType<RoomScript>(includeInactive: true).ToArray();
}
