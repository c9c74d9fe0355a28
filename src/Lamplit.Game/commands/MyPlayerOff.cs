using System.Collections;

namespace MyCommands;

/// <summary>Marks in a chain where the player's control goes on or off, for the authors; running it changes nothing.</summary>
public class MyPlayerOff : MyCommandBase
{
    public enum Type { ON = 0, OFF = 1 }

    [Authored] private Type type;

    public override IEnumerator Action(SceneObject target)
    {
        yield return null;
    }

    public override string customDescription() => "Type:" + type;

    /// <summary>For tests and tools: the type set in content.</summary>
    internal void Configure(Type value) => type = value;
}
