/// <summary>
/// A click that opens the number lock with the digits that open it, with the object's close-up view live while the
/// lock is open; <see cref="addAction"/> runs when the right number is entered.
/// </summary>
public class RayCastNumObject : RayCastObjectBase, IAuthoredLinkCheck
{
    public int[] anss = new int[3];
    public CallbackList addAction = new();

    public override void action()
    {
        var lockWindow = PerRuntime<NumberUIScript>.Live();
        if (lockWindow is null)
        {
            Log.Warning($"RayCastNumObject on '{SceneObject.Transform.Path}': the scene has no number lock (NumberUIScript) to open; the click does nothing");
            return;
        }
        var (start, end) = RayCastObjectChecks.CloseUp(virtualCamera);
        lockWindow.setNum(anss, addAction, start, end);
    }

    /// <summary>Marks the object used up (for callback lists).</summary>
    public void setDone() => done = true;

    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks()
    {
        foreach (var p in RayCastObjectChecks.Collider(this)) yield return p;
        foreach (var p in RayCastObjectChecks.Window<NumberUIScript>(this, "number lock")) yield return p;
        if (anss is null || anss.Length < 3)
            yield return (nameof(anss), $"the lock has three digits but {anss?.Length ?? 0} are given; expected three, such as [7, 4, 0]");
        else if (anss.Any(d => d < 0 || d > 9))
            yield return (nameof(anss), "each digit is 0 to 9; expected three such digits, such as [7, 4, 0]");
    }
}
