/// <summary>
/// Opens and closes the map screen. The screen is hidden by its UI group rather than switched off, so the map keeps
/// running (its icons keep flashing) while it is closed.
/// </summary>
public class MapUIScript : SingletonBehaviour<MapUIScript>
{
    public UIGroup? group;
    public MapScript? map;
    public bool startOpen;

    public bool IsOpen { get; private set; }

    protected override void OnStart() => Show(startOpen);

    public void open() => Show(true);

    public void close() => Show(false);

    public void toggle() => Show(!IsOpen);

    private void Show(bool shown)
    {
        IsOpen = shown;
        if (group.Gone())
        {
            Log.Warning($"MapUIScript on '{SceneObject.Transform.Path}': no UI group to show or hide the map");
            return;
        }
        group.alpha = shown ? 1 : 0;
        group.interactable = shown;
        group.blocksPointer = shown;
    }
}
