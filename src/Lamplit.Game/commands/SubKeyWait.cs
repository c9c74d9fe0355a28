using System.Collections;

namespace MyCommands;

/// <summary>Waits until its key, or Escape, goes down; a key already held when the wait starts does not count.</summary>
public class SubKeyWait : SubCommand
{
    public KeyCode keyCode = KeyCode.None;

    public override Color color => new(0f, 0f, 0f, 1f);

    public override string getName()
    {
        nameString = "KeyWait";
        return nameString;
    }

    public override string getDescription()
    {
        decriptionString = "KeyWait:" + keyCode;
        return decriptionString;
    }

    public override IEnumerator Action(SceneObject target)
    {
        yield return null;
        while (!Input.GetKeyDown(keyCode) && !Input.GetKeyDown(KeyCode.Escape))
            yield return null;
        yield return null;
    }
}
