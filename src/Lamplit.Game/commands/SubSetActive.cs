using System.Collections;

namespace MyCommands;

/// <summary>Shows or hides a scene object at the moment the list reaches it.</summary>
public class SubSetActive : SubCommand
{
    [Authored] private SceneObject? targetObject;
    [Authored] private bool active;

    public override string getName()
    {
        nameString = "SetActive";
        return nameString;
    }

    public override string getDescription()
    {
        if (targetObject.Alive()) decriptionString = targetObject.Name + " -> " + (active ? "True" : "False");
        return decriptionString;
    }

    public override IEnumerator Action(SceneObject target)
    {
        if (targetObject.Alive()) targetObject.SetActive(active);
        yield return null;
    }

    /// <summary>For tests and tools: the target and flag set in content.</summary>
    internal void Configure(SceneObject? target, bool value) { targetObject = target; active = value; }
}
