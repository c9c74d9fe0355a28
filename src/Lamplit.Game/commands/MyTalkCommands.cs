using System.Collections;

namespace MyCommands;

/// <summary>
/// A talk script: its steps run inside the talk window, which fades in before the first and out after the last.
/// Game code starts it by its <see cref="message"/> through <see cref="MyCommandExecuter.ExecuteTalkCommand"/>.
/// </summary>
public class MyTalkCommands : MySubCommands
{
    public string message = "";

    /// <summary>Kept for the authors; no step reads it.</summary>
    public LocalVariableObjectScript? variableObject;

    public override Color color => new(0f, 0f, 1f, 1f);

    public override string title() => "会話";

    public override string customDescription()
    {
        customDescriptonString = message ?? "";
        return customDescriptonString;
    }

    public override IEnumerator Action(SceneObject target)
    {
        var window = TalkUIScript.Instance;
        if (window.Alive()) yield return StartTask(window.showTextUI());
        yield return RunEntries(target);
        window = TalkUIScript.Instance;
        if (window.Alive()) yield return StartTask(window.hideTextUI());
        yield return null;
    }
}
