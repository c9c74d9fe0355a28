/// <summary>
/// A way into another room: a click makes <see cref="toView"/> the live view (every other room view goes back to
/// <see cref="restPriority"/>) and says so in the log. Doors can be clicked any number of times.
/// </summary>
public class RayCastDoorObject : RayCastObjectBase, IAuthoredLinkCheck
{
    public LookCameraScript? toView;
    public int livePriority = 20;
    public int restPriority = 1;

    public override void action()
    {
        if (toView.Gone())
        {
            Log.Warning($"RayCastDoorObject on '{SceneObject.Transform.Path}': no view to go to (toView); the click does nothing");
            return;
        }
        foreach (var view in Runtime.FindObjectsOfType<LookCameraScript>(includeInactive: true))
            if (!ReferenceEquals(view, toView)) view.set(restPriority);
        toView.set(livePriority);
        Log.Info("Door:" + toView.SceneObject.Transform.Path);
    }

    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks()
    {
        foreach (var p in RayCastObjectChecks.Collider(this)) yield return p;
        if (toView.Gone()) yield return (nameof(toView), "a door leads to a view; expected the LookCameraScript of a room view, such as {object: Study/Views/Desk, type: LookCameraScript}");
    }
}
