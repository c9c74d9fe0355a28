using System.Collections;

namespace MyCommands;

/// <summary>
/// Runs a talk chain in place, like a subroutine: finds the talk script whose message is <see cref="message"/>
/// (on <see cref="targetObject"/> only, when it is set; else among the active objects of the scene), then walks
/// that chain node by node with this run's target, and goes on with its own successor when the chain ends.
/// </summary>
public class MyCallTalk : MyCommandBase, IAuthoredLinkCheck
{
    /// <summary>Where to look for the talk script; unset means the whole scene.</summary>
    public SceneObject? targetObject;

    public string message = "";

    /// <summary>The node of the called chain that is running; unset when the chain has ended.</summary>
    private MyCommandBase? tempCommand;

    public override Color color => new(1f, 0.92156863f, 0.015686275f, 1f);

    public override string title() => "会話呼び出し";

    public override string customDescription()
    {
        customDescriptonString = message ?? "";
        return customDescriptonString;
    }

    public override IEnumerator Action(SceneObject target)
    {
        stopped = false;
        if (string.IsNullOrEmpty(message)) yield break;
        tempCommand = Find(out string prefix);
        if (tempCommand is null)
        {
            Log.Warning($"MyCallTalk on '{SceneObject.Name}': no talk script with message '{message}' " +
                (targetObject.Alive() ? $"on '{targetObject.Name}'" : "in the scene") + "; the chain goes on without it");
            yield break;
        }
        Log.Info(prefix + tempCommand.SceneObject.Name);
        while (tempCommand.Alive())
        {
            Log.Info("ct:" + tempCommand.SceneObject.Name);
            tempCommand.walkOwner = this;
            var run = StartTask(tempCommand.Execute(target));
            // A node that ends inside its start call still takes a frame, so a loop through it cannot hold the frame.
            if (!run.IsDone) yield return run;
            else if (!run.WasStopped) yield return null;
            if (stopped) break;
            tempCommand = tempCommand.nextCommand;
        }
        tempCommand = null;
        yield return null;
    }

    /// <summary>The first talk script with this node's message, and the log prefix that says where it was found.</summary>
    private MyTalkCommands? Find(out string prefix)
    {
        if (targetObject.Alive())
        {
            prefix = "ct1:";
            foreach (var t in targetObject.GetComponents<MyTalkCommands>())
                if (string.Equals(t.message, message, StringComparison.Ordinal)) return t;
            return null;
        }
        prefix = "ct2:";
        foreach (var t in Runtime.FindObjectsOfType<MyTalkCommands>(includeInactive: false))
            if (string.Equals(t.message, message, StringComparison.Ordinal)) return t;
        return null;
    }

    private bool stopped;

    // The talk script must be in the files: on the target object, or anywhere in the scene (an inactive one may be
    // shown later, so it counts).
    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks()
    {
        if (string.IsNullOrEmpty(message)) yield break;
        if (targetObject.Alive())
        {
            if (!targetObject.GetComponents<MyTalkCommands>().Any(t => string.Equals(t.message, message, StringComparison.Ordinal)))
                yield return ("message", $"'{targetObject.Name}' has no talk script (MyTalkCommands) with message '{message}'; expected the message of one on that object, or no targetObject to look in the whole scene");
            yield break;
        }
        var scene = SceneObject.Scene;
        if (scene is null) yield break;
        bool found = scene.AllObjects().Any(o => o.GetComponents<MyTalkCommands>().Any(t => string.Equals(t.message, message, StringComparison.Ordinal)));
        if (!found)
            yield return ("message", $"no talk script (MyTalkCommands) in the scene has message '{message}' (messages are compared exactly, case included); expected the message of a talk script");
    }

    /// <summary>A stop node in the called chain ends it: no node after the running one is started.</summary>
    internal void StopCalledChain() => stopped = true;

    /// <summary>For tests and tools: the node of the called chain that is running.</summary>
    internal MyCommandBase? TempCommand => tempCommand;
}
