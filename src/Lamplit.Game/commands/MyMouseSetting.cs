using System.Collections;

namespace MyCommands;

/// <summary>Sets how the window holds the pointer and whether it is shown; the setting stays until changed again.</summary>
public class MyMouseSetting : MyCommandBase
{
    [Authored] private CursorLockMode lockMode;
    [Authored] private bool visible;

    public override IEnumerator Action(SceneObject target)
    {
        Runtime.Screen.CursorLockState = lockMode;
        Runtime.Screen.CursorVisible = visible;
        yield return null;
    }

    public override string title() => "マウス";

    public override string customDescription() => "Mode:" + lockMode + "/vis:" + (visible ? "True" : "False");

    /// <summary>For tests and tools: the setting made in content.</summary>
    internal void Configure(CursorLockMode mode, bool show) { lockMode = mode; visible = show; }
}
