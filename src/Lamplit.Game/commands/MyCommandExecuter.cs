using System.Collections;

namespace MyCommands;

/// <summary>
/// The scene-wide runner of chains started from game code. One placed in a scene is used as it is; when there is
/// none, one is created on first use and kept across scene loads.
/// </summary>
public partial class MyCommandExecuter : MyCommandBase
{
    /// <summary>The one executer of this runtime; null, or destroyed, when there is none.</summary>
    protected static MyCommandExecuter? instance
    {
        get => PerRuntime<MyCommandExecuter>.Value;
        set => PerRuntime<MyCommandExecuter>.Value = value;
    }

    protected Action? startAction;
    protected Action? endAction;

    public static MyCommandExecuter Instance
    {
        get
        {
            if (PerRuntime<MyCommandExecuter>.Live() is null) create();
            return instance!;
        }
    }

    /// <summary>Makes a kept-alive scene object named "MyCommandExecuter" with a new executer on it.</summary>
    public static void create()
    {
        var rt = Runtime.Current;
        var obj = rt.CreateObject("MyCommandExecuter");
        rt.KeepAlive(obj);
        instance = obj.AddComponent<MyCommandExecuter>();
    }

    public override IEnumerator Action(SceneObject target) => Walk(this, target, startAction, () => endAction, "!!end commands!!");

    /// <summary>Runs the chain that starts at <paramref name="_nextCommand"/>; the stored start and end actions stay as they are.</summary>
    public void ExecuteCommand(MyCommandBase? _nextCommand)
    {
        nextCommand = _nextCommand;
        StartTask(Execute(SceneObject));
    }
}
