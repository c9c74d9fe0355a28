/*
 * A list step that raises its authored event on starting, then yields one frame before the list
 * moves on to its next entry.
 */
using System.Collections;

namespace MyCommands;

/// <summary>Raises a game event.</summary>
public class SubGameEventRaiser : SubCommand
{
    [Authored] private GameEvent? gameEvent;

    public override string getName()
    {
        nameString = "GameEvent";
        return nameString;
    }

    public override string getDescription()
    {
        decriptionString = gameEvent.Alive() ? gameEvent.Name : "null";
        return decriptionString;
    }

    public override IEnumerator Action(SceneObject target)
    {
        // With no live event nothing is raised, yet the step still takes its frame and the list
        // continues.
        if (gameEvent.Alive()) gameEvent.Raise();
        yield return null;
    }

    /// <summary>For tests and tools: the event set in content.</summary>
    internal void Configure(GameEvent? e) => gameEvent = e;
}
