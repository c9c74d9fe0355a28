using System.Collections;
using System.Globalization;

namespace MyCommands;

/// <summary>Waits <see cref="waitTime"/> seconds of game time, then a frame.</summary>
public class MyWait : MyCommandBase
{
    public float waitTime;

    public override string customDescription() => "Wait(Sec):" + waitTime.ToString(CultureInfo.InvariantCulture);

    public override IEnumerator Action(SceneObject target)
    {
        Log.Info("wait");
        yield return new WaitSeconds(waitTime);
        yield return null;
    }
}
