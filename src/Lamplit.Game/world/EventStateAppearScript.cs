/// <summary>Shows or hides its own object by event states: active = <see cref="active"/> while the conditions hold.</summary>
public class EventStateAppearScript : EventStateBaseScript
{
    public bool active = true;

    public override void trueAction() => SceneObject.SetActive(active);

    public override void falseAction() => SceneObject.SetActive(!active);
}
