using System.Collections;
using System.Globalization;

namespace MyCommands;

/// <summary>Waits a number of seconds of game time.</summary>
public class SubWaitTime : SubCommand
{
    [Authored] private float waitTime;

    public override string getName()
    {
        nameString = "WaitTime";
        return nameString;
    }

    public override string getDescription()
    {
        decriptionString = waitTime.ToString(CultureInfo.InvariantCulture) + "sec";
        return decriptionString;
    }

    public override IEnumerator Action(SceneObject target)
    {
        yield return new WaitSeconds(waitTime);
        yield return null;
    }

    /// <summary>For tests and tools: the wait set in content.</summary>
    internal void Configure(float seconds) => waitTime = seconds;
}
