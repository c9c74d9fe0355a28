/*
 * Checks which branch the condition nodes choose and when. Branch builds a chain of a controller,
 * one condition node and a recording node on either side, already loaded and stepped to frame 1;
 * its Run plays the chain once and tells the branch from the traces. The tests set up the node's
 * assets, call Run and may change the assets and run again, since the same host and nodes serve
 * several runs.
 */
using MyCommands;
using static EventAsset;

namespace Lamplit.Game.Tests.Commands;

public class ConditionNodeTests
{
    /// <summary>A controller whose chain is one condition node with a recording node on each branch.</summary>
    private sealed class Branch<TIf> where TIf : MyIfBase, new()
    {
        public readonly HeadlessHost Host = new();
        public readonly Scene Scene = new("if");
        public readonly MyCommandController Controller;
        public readonly TIf Node;
        public readonly RecordingNode Yes, No;

        /// <summary>
        /// The scene is added and stepped last, when the links are in place, so a test can start
        /// the chain right away.
        /// </summary>
        public Branch(bool linkFalse = true)
        {
            Host.Runtime.Log.Capture();
            Controller = Scene.CreateObject("Controller").AddComponent<MyCommandController>();
            Node = Scene.CreateObject("If").AddComponent<TIf>();
            Yes = Scene.CreateObject("Yes").AddComponent<RecordingNode>();
            No = Scene.CreateObject("No").AddComponent<RecordingNode>();
            Controller.nextCommand = Node;
            Node.trueCommand = Yes;
            if (linkFalse) Node.falseCommand = No;
            Host.Runtime.AddScene(Scene);
            Host.Step();
        }

        /// <summary>Runs the chain once and says which branch ran: "yes", "no" or "none".</summary>
        public string Run()
        {
            Yes.Trace.Clear(); No.Trace.Clear();
            Controller.ExecuteCommand();
            Assert.True(Host.RunUntil(() => !Controller.runtime, 20));
            return Yes.Trace.Count > 0 ? "yes" : No.Trace.Count > 0 ? "no" : "none";
        }
    }

    /// <summary>
    /// Builds one entry of an event list. A null event makes an entry that the conditions pass
    /// over, whatever state it asks for.
    /// </summary>
    private static EventCheck Check(EventAsset? e, InequalitySign sign, StateType state) => new() { eventSO = e, inequalitySign = sign, stateType = state };

    /// <summary>
    /// A plain MyIfBase takes the true branch. The choice is written to nextCommand within the
    /// ExecuteCommand call, but the condition node still takes up its frame, so Yes starts in the
    /// next one.
    /// </summary>
    [Fact]
    public void TheBranchIsChosenInTheFrameTheNodeStarts_AndItsNodeStartsOneFrameLater()
    {
        var b = new Branch<MyIfBase>();
        long started = b.Host.Runtime.Time.FrameCount;
        b.Controller.ExecuteCommand();
        Assert.Same(b.Yes, b.Node.nextCommand);
        b.Host.Run(3);
        Assert.Equal([$"start Yes {started + 1}", $"end Yes {started + 2}"], b.Yes.Trace);
    }

    public static TheoryData<string, bool?, string> GlobalVariableCases => new()
    {
        { "unset", null, "no" },
        { "true", true, "yes" },
        { "false", false, "no" },
    };

    [Theory]
    [MemberData(nameof(GlobalVariableCases))]
    public void GlobalVariable(string _, bool? value, string expected)
    {
        var b = new Branch<MyIfGlobalVariable>();
        // A null case leaves the asset unassigned, which has to count as false and not as an
        // error.
        if (value is bool v) b.Node.globalVariableBool = new GlobalVariableBoolAsset { value = v };
        Assert.Equal(expected, b.Run());
    }

    /// <summary>
    /// The type decides which of the inputs count. ItemType gives "yes" with no item and a failing
    /// event, and a value outside the enum, such as 9, gives "no" even with an item and a status
    /// present.
    /// </summary>
    [Theory]
    // type, item held count (-1 no item), statuses listed, event entries ("pass", "fail", "empty"), expected
    [InlineData(MyIfItemStatus.CheckType.Item, 1, 0, "", "yes")]
    [InlineData(MyIfItemStatus.CheckType.Item, 0, 0, "", "no")]   // assigned but not held
    [InlineData(MyIfItemStatus.CheckType.Item, -1, 0, "", "no")]
    [InlineData(MyIfItemStatus.CheckType.Status, -1, 1, "", "yes")]
    [InlineData(MyIfItemStatus.CheckType.Status, -1, 0, "", "no")]
    [InlineData(MyIfItemStatus.CheckType.ItemStatus, 2, 1, "", "yes")]
    [InlineData(MyIfItemStatus.CheckType.ItemStatus, 0, 1, "", "no")]
    [InlineData(MyIfItemStatus.CheckType.ItemStatus, 2, 0, "", "no")]
    [InlineData(MyIfItemStatus.CheckType.Event, -1, 0, "", "yes")]    // an empty list passes
    [InlineData(MyIfItemStatus.CheckType.Event, -1, 0, "pass empty pass", "yes")]
    [InlineData(MyIfItemStatus.CheckType.Event, -1, 0, "pass fail", "no")] // every entry must pass
    [InlineData(MyIfItemStatus.CheckType.StatusEvent, -1, 1, "pass", "yes")]
    [InlineData(MyIfItemStatus.CheckType.StatusEvent, -1, 0, "pass", "no")]
    [InlineData(MyIfItemStatus.CheckType.ItemType, -1, 0, "fail", "yes")]
    [InlineData((MyIfItemStatus.CheckType)9, 1, 1, "", "no")]
    public void ItemStatus(MyIfItemStatus.CheckType type, int held, int statuses, string events, string expected)
    {
        var b = new Branch<MyIfItemStatus>();
        var active = new EventAsset { Name = "talk", stateType = StateType.Active };
        b.Node.checkType = type;
        // The item is marked as possessed even with a count of 0, so the count alone separates
        // "held" from "not held".
        if (held >= 0) b.Node.itemSO = new ItemAsset { Name = "key", num = held, possession = true };
        b.Node.statusSO = Enumerable.Range(0, statuses).Select(_ => new StatusAsset()).ToArray();
        // Dropping empty parts turns "" into an empty list and not into a list with one blank
        // entry. The word "empty" falls to the last arm and becomes an entry without an event.
        b.Node.EventChecks = events.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e => e switch
        {
            "pass" => Check(active, InequalitySign.EQ, StateType.Active),
            "fail" => Check(active, InequalitySign.EQ, StateType.Complete),
            _ => Check(null, InequalitySign.EQ, StateType.Complete),
        }).ToArray();
        Assert.Equal(expected, b.Run());
        // An undefined enum value prints as its number, so the last case expects "Type:9".
        Assert.Equal("Type:" + type, b.Node.customDescription());
    }

    /// <summary>
    /// The same asset is changed between runs, so the node has to look at it afresh in each run.
    /// The count goes 0, 1, 0 and the branch follows it.
    /// </summary>
    [Fact]
    public void ItemTest_FollowsTheHeldCount_AsItChangesBetweenRuns()
    {
        var b = new Branch<MyIfItemStatus>();
        var key = new ItemAsset { Name = "key" };
        b.Node.checkType = MyIfItemStatus.CheckType.Item;
        b.Node.itemSO = key;
        Assert.Equal("no", b.Run());
        key.add(1);
        Assert.Equal("yes", b.Run());
        key.add(-1); // used up: still possessed, no longer held
        Assert.Equal("no", b.Run());
        Assert.True(key.possession);
    }

    /// <summary>
    /// Four components are tried in the order they were added. The first is switched off, the
    /// second has an empty list, the third passes and decides, and the fourth would pass too but
    /// comes too late. An empty event list fails here, unlike in MyIfItemStatus, where it passes.
    /// </summary>
    [Fact]
    public void Multiple_FirstPassingComponentDecides_SwitchedOffOnesAreSkipped_NoneTakesTheFalseBranch()
    {
        var b = new Branch<MyIfMultiple>();
        var other = b.Scene.CreateObject("Other").AddComponent<RecordingNode>();
        var done = new EventAsset { Name = "done", stateType = StateType.Complete };
        var key = new ItemAsset { Name = "key", num = 1 };

        var off = (IfItemComponet)b.Node.add(typeof(IfItemComponet));
        off.itemSO = key; off.Valid = false; off.trueCommand = other;   // would pass: switched off
        var emptyEvents = (IfEventComponet)b.Node.add(typeof(IfEventComponet));
        emptyEvents.trueCommand = other;                                 // an empty list never passes
        var first = (IfEventComponet)b.Node.add(typeof(IfEventComponet));
        // The entry without an event is skipped and the other matches, so the list passes.
        first.eventChecks = [Check(null, InequalitySign.EQ, StateType.Complete), Check(done, InequalitySign.EQ, StateType.Complete)];
        first.trueCommand = b.Yes;
        var second = (IfStatusComponet)b.Node.add(typeof(IfStatusComponet));
        second.statusSO = [new StatusAsset()];
        second.trueCommand = other;
        // The count takes in the switched-off component as well.
        Assert.Equal("ifCount:4", b.Node.customDescription());

        Assert.Equal("yes", b.Run());
        Assert.Empty(other.Trace);
        Assert.Same(b.Yes, b.Node.trueCommand);

        // Now the third component fails on its event and the fourth is switched off, so none is
        // left to pass.
        done.stateType = StateType.Active;
        second.Valid = false;
        Assert.Equal("no", b.Run());
        Assert.Same(b.Yes, b.Node.trueCommand); // keeps what an earlier run copied in

        // The run before this one went to No. Getting "none" shows that a missing false link ends
        // the chain and that the earlier choice is not used again.
        b.Node.falseCommand = null;
        Assert.Equal("none", b.Run());
    }

    /// <summary>
    /// The components all sit on the node's own object, so setNext tells them apart by instance ID.
    /// </summary>
    [Fact]
    public void Multiple_AddRefusesATypeThatIsNoCondition_SetNextLinksByInstanceId()
    {
        var b = new Branch<MyIfMultiple>();
        Assert.Throws<ArgumentException>(() => b.Node.add(typeof(MyCommandBase)));
        var c1 = b.Node.add(typeof(IfBaseComponent));
        var c2 = b.Node.add(typeof(IfBaseComponent));
        Assert.NotEqual(c1.GetInstanceID(), c2.GetInstanceID());
        b.Node.setNext(b.No, c2.GetInstanceID());
        Assert.Null(c1.trueCommand);
        Assert.Same(b.No, c2.trueCommand);
        b.Node.remove(c1);
        Assert.Equal([c2], b.Node.ifBaseComponents);
        // Removing a condition takes it off the node's list but leaves the component on the scene
        // object.
        Assert.Contains(c1, b.Node.SceneObject.GetComponents<IfBaseComponent>());
    }

    /// <summary>
    /// The node passes when the drawn value is greater than the threshold. No draw exceeds 1, and a
    /// draw of 0 is still above -0.01, so both ends are certain in all 40 runs.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]     // never passes
    [InlineData(1.5f, 0)]
    [InlineData(-0.01f, 40)] // always passes
    public void Random_ThresholdsAtTheEnds(float threshold, int expectedYes)
    {
        var b = new Branch<MyIfRandom>();
        b.Node.threshold = threshold;
        int yes = Enumerable.Range(0, 40).Count(_ => b.Run() == "yes");
        Assert.Equal(expectedYes, yes);
    }

    /// <summary>
    /// Replays depend on the node taking its values from the runtime's random source, with one draw
    /// a run. A second draw, or another user of the source, would shift the sequence.
    /// </summary>
    [Fact]
    public void Random_FollowsTheSeededSource_SoARunReplays()
    {
        string Play(int seed)
        {
            var b = new Branch<MyIfRandom>();
            // Seeding comes after the scene is set up and before the first run, so the first draw
            // of the chain is the first value of the seed.
            b.Host.Runtime.Random.Seed(seed);
            return string.Concat(Enumerable.Range(0, 30).Select(_ => b.Run()[0]));
        }
        var first = Play(7);
        Assert.Equal(first, Play(7));
        Assert.Contains('y', first);
        Assert.Contains('n', first);
        var expected = new RandomSource(7);
        // Computes the same 30 choices straight from a source with the same seed. The node's
        // threshold is left as created, and 0.5 is what it must equal here.
        Assert.Equal(string.Concat(Enumerable.Range(0, 30).Select(_ => expected.Value > 0.5f ? 'y' : 'n')), first);
    }

    /// <summary>
    /// A condition node has three links to clear, not one. After that, the flag given to setNext
    /// picks the side: false sets falseCommand and true sets trueCommand, in whichever order they
    /// are called.
    /// </summary>
    [Fact]
    public void ClearNextUnlinksAllThree_SetNextByBoolPicksTheBranch()
    {
        var b = new Branch<MyIfBase>();
        b.Node.nextCommand = b.Yes;
        b.Node.clearNext();
        Assert.True(b.Node.nextCommand is null && b.Node.trueCommand is null && b.Node.falseCommand is null);
        b.Node.setNext(b.No, false);
        b.Node.setNext(b.Yes, true);
        Assert.True(b.Node.trueCommand == b.Yes && b.Node.falseCommand == b.No);
    }
}
