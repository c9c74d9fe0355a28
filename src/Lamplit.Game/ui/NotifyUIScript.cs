/// <summary>Markers over what can still be examined: event and item objects, and every other kind but memos and locks.</summary>
public class NotifyUIScript : HintMarkerBase<NotifyUIScript>
{
    protected override bool Marks(RayCastObjectBase o) =>
        o.GetType() != typeof(RayCastMemoObject) && o.GetType() != typeof(RayCastNumObject);
}
