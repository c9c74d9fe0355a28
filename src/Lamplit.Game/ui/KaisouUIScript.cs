/// <summary>
/// The recollection button: each press switches a set of scene objects on or off behind the loading screen (the
/// room as it was, and back again). The state starts from the scene and is not saved.
/// </summary>
public class KaisouUIScript : Behaviour
{
    [Authored] private bool b;
    public SceneObject[] targetObjects = [];

    internal bool State { get => b; set => b = value; }

    protected override void OnStart()
    {
        set();
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Warning($"KaisouUIScript on '{SceneObject.Transform.Path}': no Button on the object; only clickButton() can switch the recollection");
            return;
        }
        button.onClick.AddListener(() =>
        {
            void Flip() { b = !b; set(); }
            if (PerRuntime<LoadUIScript>.Live() is { } loader) loader.loadUI(Flip);
            else Flip();
        });
    }

    /// <summary>Every target is shown exactly while the recollection is on.</summary>
    public void set()
    {
        foreach (var o in targetObjects)
            if (o.Alive()) o.SetActive(b);
    }

    /// <summary>Switches at once, without the loading screen.</summary>
    public void clickButton()
    {
        b = !b;
        set();
    }
}
