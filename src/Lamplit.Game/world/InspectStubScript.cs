/// <summary>
/// An object the player can point at and click before its own kind of reaction is built: the pointer label names
/// it, and a click only logs "Inspect:" followed by its name.
/// </summary>
public class InspectStubScript : RayCastObjectBase
{
    public override void action() => Log.Info("Inspect:" + objectName);
}
