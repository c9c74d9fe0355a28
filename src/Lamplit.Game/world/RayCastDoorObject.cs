/// <summary>
/// A way into another room: a click travels to <see cref="toView"/> as the map does, behind the loading screen,
/// with that room's music and name, every room view back at rest and this one live. Doors can be used any number
/// of times; once one has been, the hint markers leave it alone, since it holds nothing new.
/// </summary>
public class RayCastDoorObject : RayCastObjectBase, IAuthoredLinkCheck
{
    public LookCameraScript? toView;

    /// <summary>The door has taken the player through since the game was started or continued.</summary>
    public bool used;

    /// <summary>A game started or continued: the door is new to the player again until it is used.</summary>
    public override void checkActive() => used = false;

    public override void action()
    {
        if (toView.Gone())
        {
            Log.Warning($"RayCastDoorObject on '{SceneObject.Transform.Path}': no view to go to (toView); the click does nothing");
            return;
        }
        Log.Info("Door:" + toView.SceneObject.Transform.Path);
        used = true;
        if (PerRuntime<LoadUIScript>.Live() is { } loader) loader.loadUI(Arrive);
        else Arrive();
    }

    private void Arrive()
    {
        if (toView.Gone()) return;
        var room = Runtime.FindObjectsOfType<RoomScript>().FirstOrDefault(r => r.roomCameras.Any(c => ReferenceEquals(c?.lookCameraScript, toView)));
        if (room is not null) room.playBGM();
        var map = Runtime.FindFirstObjectOfType<MapScript>(includeInactive: true);
        if (map is not null && room is not null) map.setRoomName(room);
        map?.arrivedAt(toView);
        foreach (var view in Runtime.FindObjectsOfType<LookCameraScript>(includeInactive: true))
            if (!ReferenceEquals(view, toView)) view.set(MapScript.RestPriority);
        toView.set(MapScript.SelectedPriority);
    }

    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks()
    {
        foreach (var p in RayCastObjectChecks.Collider(this)) yield return p;
        if (toView.Gone()) yield return (nameof(toView), "a door leads to a view; expected the LookCameraScript of a room view, such as {object: Study/Views/Desk, type: LookCameraScript}");
    }
}
