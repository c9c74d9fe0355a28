using System.Collections;

namespace MyCommands;

/// <summary>Quits the game: the host ends the run after this frame, once the saves already asked for are written.</summary>
public class MyApplicationQuit : MyCommandBase
{
    public override IEnumerator Action(SceneObject target)
    {
        Runtime.Quit();
        yield return null;
    }

    public override string title() => "ゲーム終了";

    public override string customDescription() => "AppQuit";
}
