/// <summary>Shows a UI group only while one of its views is the live camera (a control that belongs to a room).</summary>
public class LiveViewGroupScript : Behaviour
{
    public UIGroup? group;
    public LookCameraScript[] views = [];

    protected override void OnStart() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (group.Gone()) return;
        var live = CameraBrain.LiveCamera(Runtime);
        bool shown = false;
        foreach (var v in views)
            if (v.Alive() && live is not null && ReferenceEquals(v.virtualCamera, live)) shown = true;
        group.alpha = shown ? 1 : 0;
        group.interactable = shown;
        group.blocksPointer = shown;
    }
}
