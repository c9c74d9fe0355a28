using System.Collections;

namespace MyCommands;

/// <summary>
/// A command node. Nodes link into chains through <see cref="nextCommand"/>; a walk runs each node's
/// <see cref="Action"/> through its run wrapper and reads <see cref="nextCommand"/> only after the action has
/// ended, so a node can choose its successor while it runs.
/// </summary>
public class MyCommandBase : Behaviour
{
    /// <summary>The node's box in the graph view.</summary>
    public Rect rect = new(100, 100, 100, 100);

    public string description = "";
    public string popUpDescription = "";

    /// <summary>The successor in the chain.</summary>
    public MyCommandBase? nextCommand;

    /// <summary>True while the node's run wrapper is running.</summary>
    public bool runtime;

    /// <summary>The text last built by <see cref="customDescription"/>.</summary>
    protected string customDescriptonString = "";

    /// <summary>What walks this node in its current (or last) run: a controller, the executer, or a call-talk node.</summary>
    internal MyCommandBase? walkOwner;

    // The walks that are starting a node in the current call, by owner and node (the frame loop's thread only).
    [ThreadStatic] private static HashSet<(MyCommandBase owner, MyCommandBase node)>? entering;

    // Set once a walk of this owner has come back to itself within one frame and said so.
    private bool loopReported;

    /// <summary>The node's colour in the graph view.</summary>
    public virtual Color color => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Run wrapper: marks the node running while its action, hosted on the node, runs.</summary>
    public virtual IEnumerator Execute(SceneObject target)
    {
        runtime = true;
        yield return StartTask(Action(target));
        runtime = false;
    }

    /// <summary>What the node does; the base waits one frame.</summary>
    public virtual IEnumerator Action(SceneObject target)
    {
        yield return null;
    }

    public virtual string title() => "BASE";

    public virtual string customDescription() => customDescriptonString;

    public virtual string getPopUpDescription() => popUpDescription;

    public virtual void setNext(MyCommandBase myCommandBase) => nextCommand = myCommandBase;

    public virtual void clearNext() => nextCommand = null;

    public string titleDescription => title();

    /// <summary>
    /// The chain walk shared by controllers and the executer: run the nodes from the owner's head, each through
    /// its run wrapper hosted on the owner, until a successor is missing or destroyed; then log, invoke the end
    /// callback as it is at that moment, and wait one frame.
    /// </summary>
    internal static IEnumerator Walk(MyCommandBase owner, SceneObject target, Action? start, Func<Action?> end, string endLine)
    {
        start?.Invoke();
        var current = owner.nextCommand;
        while (true)
        {
            if (current.Gone())
            {
                Log.Info(endLine);
                end()?.Invoke();
                yield return null;
                yield break;
            }
            // This walk's owner is already starting this very node, further up the same call: the chain has come
            // back to it before any node waited. Going on at once would never end; it goes on next frame instead.
            var step = (owner, current);
            entering ??= new();
            if (entering.Contains(step))
            {
                if (!owner.loopReported)
                {
                    owner.loopReported = true;
                    owner.Runtime.Log.Error($"command chain of '{owner.SceneObject.Name}' ({owner.GetType().Name}) comes back to '{current.SceneObject.Name}' within one frame, before any node waits; each round now waits a frame. Put a node that waits (a talk, a wait) in the loop");
                }
                yield return null;
                if (current.Gone()) continue;
            }
            current.walkOwner = owner;
            FrameTask run;
            entering.Add(step);
            try { run = owner.StartTask(current.Execute(target)); }
            finally { entering.Remove(step); }
            // A node whose run ends inside the start call (its object is inactive, or its action never waits)
            // still takes a frame, so a loop through it cannot hold the frame.
            if (!run.IsDone) yield return run;
            else if (!run.WasStopped) yield return null;
            // The node's run was stopped by its controller's stopCommands(), which has already invoked the end
            // callback: the run is over. (A walk hosted elsewhere, as by ExecuteRoutine, is not stopped with it.)
            if (run.WasStopped) yield break;
            current = current.nextCommand;
        }
    }
}
