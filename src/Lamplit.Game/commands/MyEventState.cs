using System.Collections;

namespace MyCommands;

/// <summary>
/// Writes an event's state directly: no propagation through the event tree, no follow-ups, no broadcast and no
/// refresh of the scene (a later <see cref="MyEventStateApply"/> does that). A save is requested, so the state it
/// writes survives a quit or a crash before the next save.
/// </summary>
public class MyEventState : MyCommandBase
{
    public EventAsset? eventSO;
    public EventAsset.StateType stateType;

    public override Color color => new(1f, 0f, 0f, 1f);

    public override IEnumerator Action(SceneObject target)
    {
        if (eventSO.Alive())
        {
            eventSO.stateType = stateType;
            SaveManager.Instance?.save();
        }
        yield return null;
    }

    public override string title() => "イベント設定";

    public override string customDescription()
    {
        if (eventSO.Gone()) return customDescriptonString;
        customDescriptonString = eventSO.Name + "/" + stateType;
        return customDescriptonString;
    }
}
