/// <summary>
/// A key that steps through a room's views: each press makes the next view of <see cref="views"/> the live one by
/// giving it <see cref="livePriority"/> and the others <see cref="restPriority"/>. A stand-in for choosing views on
/// the map.
/// </summary>
public class ViewSwitchKeyScript : Behaviour
{
    public KeyCode key = KeyCode.V;
    public List<LookCameraScript> views = new();
    public int livePriority = 20;
    public int restPriority = 10;

    private int current;

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(key) || views.Count == 0) return;
        current = (current + 1) % views.Count;
        for (int i = 0; i < views.Count; i++)
            if (views[i].Alive()) views[i].set(i == current ? livePriority : restPriority);
    }
}
