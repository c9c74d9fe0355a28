using System.Collections;

namespace MyCommands;

/// <summary>Invokes a callback list bound in the editor.</summary>
public class SubHookEvent : SubCommand
{
    [Authored] private CallbackList hookEvent = new();

    public override Color color => new(0f, 0f, 1f, 1f);

    public override string getName()
    {
        nameString = "HookEvent";
        return nameString;
    }

    public override string getDescription()
    {
        decriptionString = "EventNum:" + (hookEvent?.Bindings.Count ?? 0);
        return decriptionString;
    }

    public override IEnumerator Action(SceneObject target)
    {
        hookEvent?.Invoke();
        yield return null;
    }

    /// <summary>For tests and tools: the authored callback list.</summary>
    internal CallbackList HookEvent => hookEvent;
}
