/// <summary>
/// Markers over what can still be examined: event and item objects, and every other kind but memos and locks. A door
/// is marked until it has been used; an object that only answers to its name (an inspect stub) has nothing to find,
/// so it is never marked.
/// </summary>
public class NotifyUIScript : HintMarkerBase<NotifyUIScript>
{
    protected override bool Marks(RayCastObjectBase o) =>
        o.GetType() != typeof(RayCastMemoObject) && o.GetType() != typeof(RayCastNumObject) && o is not RayCastDoorObject { used: true } && o is not InspectStubScript;
}
