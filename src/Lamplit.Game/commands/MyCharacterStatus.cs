using System.Collections;

namespace MyCommands;

/// <summary>Names a character state in a chain for the authors; running it changes nothing.</summary>
public class MyCharacterStatus : MyCommandBase
{
    public StatusAsset? statusSO;

    public override Color color => new(0f, 1f, 0f, 1f);

    public override IEnumerator Action(SceneObject target)
    {
        yield return null;
    }

    public override string title() => "状態設定";

    public override string customDescription() => statusSO.Alive() ? statusSO.statusName ?? "" : "";
}
