namespace MyCommands;

public partial class MyCommandExecuter
{
    /// <summary>
    /// Runs the talk script whose message is <paramref name="_message"/> (exact, case-sensitive; the first found
    /// among the active ones). The two callbacks are stored first and invoked by the walk at its start and end;
    /// when no script matches a warning is logged and neither is invoked.
    /// </summary>
    public void ExecuteTalkCommand(string _message, Action? _startAction, Action? _endAction)
    {
        startAction = _startAction;
        endAction = _endAction;
        foreach (var talk in Runtime.FindObjectsOfType<MyTalkCommands>(includeInactive: false))
        {
            if (talk.message != _message) continue;
            nextCommand = talk;
            StartTask(Execute(SceneObject));
            return;
        }
        Log.Warning("TalkExecuter:not found TalkCommand:" + _message);
    }
}
