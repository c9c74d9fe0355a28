/*
 * Checks how a MySubCommands node works through its list and how the list is edited. RecordingStep
 * writes down the frames it starts and ends in, so a trace shows both order and timing: a step
 * begins in the same frame as the one before it ends, and the node takes one more frame after the
 * last.
 */
using MyCommands;

namespace Lamplit.Game.Tests.Commands.Talk;

public class SubCommandListTests
{
    [Fact]
    public void AnEmptyListTakesOneFrame()
    {
        var f = new StepFixture<MySubCommands>();
        f.Start(); // frame 1
        Assert.Equal(2, f.RunToEnd());
    }

    /// <summary>
    /// A takes two frames from 1 to 3, B starts in 3 and ends in 4, and the list's closing frame
    /// gives 5.
    /// </summary>
    [Fact]
    public void StepsRunInListOrder_EachHostedOnTheNode_ThenOneFrame()
    {
        var f = new StepFixture<MySubCommands>();
        var a = f.Record("A", frames: 2);
        var b = f.Record("B");
        f.Start(); // frame 1
        Assert.Equal(5, f.RunToEnd());
        Assert.Equal(["start A 1", "end A 3"], a.Trace);
        Assert.Equal(["start B 3", "end B 4"], b.Trace);
        Assert.False(a.runtime); // the entries' own flags are left alone
    }

    /// <summary>
    /// The controller is stopped in frame 2, while A is running. A and B still finish, because the
    /// stop acts between nodes and not inside one, but the node set as nextCommand never starts.
    /// </summary>
    [Fact]
    public void StoppingTheControllerLetsTheRunningListFinish_ButCutsTheChainAfterIt()
    {
        var f = new StepFixture<MySubCommands>();
        var a = f.Record("A", frames: 3);
        var b = f.Record("B");
        var controller = f.Scene.CreateObject("Controller").AddComponent<MyCommandController>();
        var after = f.Scene.CreateObject("After").AddComponent<MySubCommands>();
        var afterStep = after.SceneObject.AddComponent<RecordingStep>();
        afterStep.Name = "after";
        after.add(afterStep);
        controller.nextCommand = f.Node;
        f.Node.nextCommand = after;
        f.Runtime.AddScene(f.Scene);
        f.Host.Step();
        controller.ExecuteCommand();
        f.Host.Step();
        controller.stopCommands();
        f.Host.Run(10);
        Assert.Equal(["start A 1", "end A 4"], a.Trace);
        Assert.Equal(["start B 4", "end B 5"], b.Trace);
        Assert.Empty(afterStep.Trace);
    }

    /// <summary>
    /// The entry is destroyed but never removed from the list, so the node meets it while running.
    /// It costs no frame: B starts in 2, the frame in which A ends.
    /// </summary>
    [Fact]
    public void AMissingEntryIsPassedOver()
    {
        var f = new StepFixture<MySubCommands>();
        var a = f.Record("A");
        var gone = f.Record("gone");
        var b = f.Record("B");
        f.Runtime.AddScene(f.Scene);
        f.Runtime.DestroyNow(gone);
        f.Start();
        Assert.Equal(4, f.RunToEnd());
        Assert.Equal(["start B 2", "end B 3"], b.Trace);
    }

    [Fact]
    public void AddInsertAndRemoveEditTheList()
    {
        var f = new StepFixture<MySubCommands>();
        var a = f.Record("A");
        var b = f.Record("B");
        var c = f.Node.SceneObject.AddComponent<RecordingStep>();
        // Adding to the object does not put a step in the list; add does. The index is the place
        // the step takes, and the same step may be listed more than once.
        f.Node.add(c, 1);
        Assert.Equal([a, c, b], f.Node.subCommandBases);
        f.Node.add(c, 0);
        // An index equal to the count, here 4, is allowed and appends.
        f.Node.add(c, 4);
        Assert.Equal([c, a, c, b, c], f.Node.subCommandBases);
        // Removes only the first of the three entries for c; removing a step that is not in the
        // list changes nothing.
        f.Node.remove(c);
        f.Node.remove(f.Node.SceneObject.AddComponent<RecordingStep>());
        Assert.Equal([a, c, b, c], f.Node.subCommandBases);
        Assert.Equal("Num:4", f.Node.customDescription());
        Assert.Equal("コマンド", f.Node.title());
    }
}
