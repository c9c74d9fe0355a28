/// <summary>When it first runs, shows its own object exactly when the bool variable's value equals <see cref="active"/>; nothing after.</summary>
public class GlobalVariableBoolAppearScript : Behaviour
{
    [Authored] private GlobalVariableBoolAsset? globalBool;
    [Authored] private bool active = true;

    internal GlobalVariableBoolAsset? GlobalBool { get => globalBool; set => globalBool = value; }
    internal bool Active { get => active; set => active = value; }

    protected override void OnStart()
    {
        if (globalBool.Alive()) SceneObject.SetActive(globalBool.value == active);
    }
}
