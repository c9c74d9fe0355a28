using System.Collections;

namespace MyCommands;

/// <summary>
/// One step of a sub-command list. The list's node starts <see cref="Action"/> as a frame task hosted on the node,
/// so stopping a controller's tasks does not cut a step short.
/// </summary>
public class SubCommandBase : Behaviour
{
    /// <summary>Whether the entry is folded in the node's list view.</summary>
    public bool fold = true;

    /// <summary>Kept for the editor; the game never sets it.</summary>
    public bool runtime;

    /// <summary>The text last built by <see cref="getDescription"/>.</summary>
    protected string decriptionString = "Command";

    /// <summary>The text last built by <see cref="getName"/>.</summary>
    protected string nameString = "Name";

    public virtual Color color => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>What the step does; the base waits one frame.</summary>
    public virtual IEnumerator Action(SceneObject target)
    {
        yield return null;
    }

    public virtual string getDescription() => decriptionString;

    public virtual string getName() => nameString;

    public string description => getDescription();

    public string commandName => getName();
}
