using System.Collections;

namespace MyCommands;

/// <summary>Starts the chain that begins at its own <see cref="MyCommandBase.nextCommand"/>: when it starts, by a key, or when called.</summary>
public class MyCommandController : MyCommandBase, IAuthoredLinkCheck
{
    [Authored] private KeyCode keyCode = KeyCode.None;
    public CallbackList startEvent = new();
    public CallbackList endEvent = new();
    [Authored] private bool executeOnStart;

    protected override void OnStart()
    {
        if (executeOnStart) ExecuteCommand();
    }

    protected override void OnFrame()
    {
        // Only the key trigger looks for a run in progress.
        if (Input.GetKeyDown(keyCode) && !runtime) ExecuteCommand();
    }

    public override IEnumerator Action(SceneObject target) =>
        Walk(this, target, startEvent is null ? null : startEvent.Invoke, () => endEvent is null ? null : endEvent.Invoke, "!! end commands !!");

    public void ExecuteCommand() => StartTask(Execute(SceneObject));

    /// <summary>The chain walk from this controller's head without the run wrapper (callers host and wait for it).</summary>
    public IEnumerator ExecuteRoutine(SceneObject target) =>
        Walk(this, target, startEvent is null ? null : startEvent.Invoke, () => endEvent is null ? null : endEvent.Invoke, "!end commands!");

    /// <summary>
    /// Ends the run: invokes <see cref="endEvent"/> once, clears <see cref="MyCommandBase.runtime"/> and stops every
    /// frame task hosted here. The running node's own action, hosted on that node, finishes by itself.
    /// </summary>
    public void stopCommands()
    {
        endEvent?.Invoke();
        runtime = false;
        StopAllTasks();
    }

    public void startProcess() => startEvent?.Invoke();

    public void endProcess() => endEvent?.Invoke();

    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks() => ChainLoops.Check(this);

    /// <summary>For tests and tools: the key and start flag set in content.</summary>
    internal void Configure(KeyCode key, bool onStart) { keyCode = key; executeOnStart = onStart; }
}
