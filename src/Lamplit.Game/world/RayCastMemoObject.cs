/// <summary>
/// A click that opens the memo screen on a memo, with the object's close-up view live while it is open. It stays
/// clickable until a callback bound to it calls <see cref="setDone"/>.
/// </summary>
public class RayCastMemoObject : RayCastObjectBase, IAuthoredLinkCheck
{
    public MemoAsset? memoSO;
    public CallbackList addAction = new();

    public override void action()
    {
        if (memoSO.Gone())
        {
            Log.Warning("not setting memoSO! " + SceneObject.Name);
            return;
        }
        var screen = PerRuntime<MemoUIScript>.Live();
        if (screen is null)
        {
            Log.Warning($"RayCastMemoObject on '{SceneObject.Transform.Path}': the scene has no memo screen (MemoUIScript) to open '{memoSO.memoName}'; the click does nothing");
            return;
        }
        var (start, end) = RayCastObjectChecks.CloseUp(virtualCamera);
        screen.setMemo(memoSO, addAction, start, end);
    }

    /// <summary>The entries of the memo; with <paramref name="checkComplete"/>, those whose event is not complete.</summary>
    public int memoItemCount(bool checkComplete) => memoSO.Alive() ? memoSO.memoItemCount(checkComplete) : 0;

    /// <summary>Marks the object used up (for callback lists).</summary>
    public void setDone() => done = true;

    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks() =>
        RayCastObjectChecks.Collider(this).Concat(RayCastObjectChecks.Window<MemoUIScript>(this, "memo screen"));
}
