using System.Collections;

/// <summary>
/// The player's own footsteps: when the live room view changes (through a door, on the map, or to another view of
/// the room), a few steps sound on the floor under the new view, through <see cref="feet"/>, which is carried to the
/// view before each step. A close-up raised for an open window is not a walk, and coming back from one to the view
/// it was raised over is not either.
/// </summary>
public class ViewStepsScript : Behaviour, IAuthoredCheck, IAuthoredLinkCheck
{
    public FootStepController? feet;
    public int steps = 3;
    [Seconds] public float stepInterval = 0.4f;

    // The room view live last; null until the first frame has seen one.
    private LookCameraScript? lastView;
    // The camera live last (a room view or not), so that a frame with the same one live looks no further.
    private VirtualCamera? lastLive;
    private FrameTask? walking;
    private WaitSeconds? step;

    protected override void OnFrame()
    {
        var live = CameraBrain.LiveCamera(Runtime);
        if (live.Gone() || ReferenceEquals(live, lastLive)) return;
        lastLive = live;
        if (live.GetComponent<LookCameraScript>() is not { } view) return;
        if (ReferenceEquals(view, lastView)) return;
        bool first = lastView is null;
        lastView = view;
        if (first || feet.Gone()) return;
        if (walking is { IsDone: false }) StopTask(walking);
        walking = StartTask(Walk(view), walking);
    }

    private IEnumerator Walk(LookCameraScript view)
    {
        for (int i = 0; i < steps; i++)
        {
            if (feet.Gone() || view.Gone()) yield break;
            feet.Transform.Position = view.Transform.Position;
            feet.playFootStep();
            (step ??= new WaitSeconds(stepInterval)).Seconds = stepInterval;
            yield return step;
        }
    }

    IEnumerable<(string Field, string Problem)> IAuthoredCheck.CheckAuthored()
    {
        if (steps < 0) yield return (nameof(steps), $"{steps} steps; expected 0 or more");
    }

    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks()
    {
        if (feet.Gone()) yield return (nameof(feet), "the steps need feet to sound through; expected a FootStepController, such as {object: Steps, type: FootStepController}");
    }
}
