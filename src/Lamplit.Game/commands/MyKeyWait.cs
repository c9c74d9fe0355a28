using System.Collections;

namespace MyCommands;

/// <summary>Waits until its key, or Escape, goes down; a press in the node's first frame is not seen.</summary>
public class MyKeyWait : MyCommandBase
{
    public KeyCode keyCode = KeyCode.None;

    public override string title() => "キー入力";

    public override string customDescription() => "Key:" + keyCode;

    public override IEnumerator Action(SceneObject target)
    {
        yield return null;
        while (!Input.GetKeyDown(keyCode) && !Input.GetKeyDown(KeyCode.Escape)) yield return null;
        yield return null;
    }
}
