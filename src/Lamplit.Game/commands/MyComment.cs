using System.Collections;

namespace MyCommands;

/// <summary>A note for the authors; the node only takes its frame.</summary>
public class MyComment : MyCommandBase
{
    public string comment = "";

    public override IEnumerator Action(SceneObject target)
    {
        yield return null;
    }
}
