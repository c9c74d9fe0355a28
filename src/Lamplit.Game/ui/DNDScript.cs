/// <summary>Keeps its scene object (and the whole tree it belongs to) alive across scene loads.</summary>
public class DNDScript : Behaviour
{
    protected override void OnCreate() => Runtime.KeepAlive(SceneObject);
}
