/*
 * Checks how a MyIfCommands node picks the command that follows it, and how an IfEventCommand
 * decides whether it holds. Conditions are tried in list order; the first that holds puts its
 * trueCommand into the node's nextCommand, and if none holds the falseCommand goes there. Most
 * tests use Branch, start the node through StepFixture and read nextCommand. One test runs a whole
 * chain from a controller, to see that the chosen branch is really walked.
 */
using MyCommands;
using static EventAsset;

namespace Lamplit.Game.Tests.Commands.Talk;

public class ConditionTests
{
    private static EventAsset Event(string name, StateType state) => new() { Name = name, stateType = state };

    private static EventCheck Check(EventAsset? e, InequalitySign sign, StateType state) =>
        new() { eventSO = e, inequalitySign = sign, stateType = state };

    /// <summary>
    /// Wires one node with a false branch and two possible true branches. Tests compare which
    /// object ends up in nextCommand, so the branches can be plain base nodes that do nothing.
    /// </summary>
    private sealed class Branch
    {
        public readonly StepFixture<MyIfCommands> F = new();
        public readonly MyCommandBase No, Yes1, Yes2;

        public Branch()
        {
            No = F.Scene.CreateObject("No").AddComponent<MyCommandBase>();
            Yes1 = F.Scene.CreateObject("Yes1").AddComponent<MyCommandBase>();
            Yes2 = F.Scene.CreateObject("Yes2").AddComponent<MyCommandBase>();
            F.Node.falseCommand = No;
        }

        /// <summary>
        /// Appends to the node's list, so the order of the calls is the order in which conditions
        /// are tried. A null successor is allowed and means that the chain ends there.
        /// </summary>
        public IfEventCommand Condition(bool valid, MyCommandBase? then, params EventCheck[] checks) =>
            F.Add<IfEventCommand>(c => { c.SetValid(valid); c.trueCommand = then; c.eventChecks = checks; });
    }

    /// <summary>
    /// Both conditions hold, since Complete equals Complete and is also at or above Active; only
    /// the order decides for Yes1. The node starts in frame 1 and ends in frame 2, so trying two
    /// conditions costs no extra frames.
    /// </summary>
    [Fact]
    public void TheFirstHoldingConditionWins_InOneFrame()
    {
        var b = new Branch();
        var done = Event("done", StateType.Complete);
        b.Condition(true, b.Yes1, Check(done, InequalitySign.EQ, StateType.Complete));
        b.Condition(true, b.Yes2, Check(done, InequalitySign.GE, StateType.Active));
        b.F.Start();
        Assert.Same(b.Yes1, b.F.Node.nextCommand); // chosen while the action runs
        Assert.Equal(2, b.F.RunToEnd());
    }

    /// <summary>
    /// The event check itself is true here. check() adds the on/off switch to the answer of
    /// customCheck(), so the former is false while the latter stays true.
    /// </summary>
    [Fact]
    public void ConditionsSwitchedOffAreNeverTrue_SoTheFalseBranchIsTaken()
    {
        var b = new Branch();
        var done = Event("done", StateType.Complete);
        var c = b.Condition(false, b.Yes1, Check(done, InequalitySign.EQ, StateType.Complete));
        b.F.Start();
        Assert.Same(b.No, b.F.Node.nextCommand);
        Assert.False(c.check());
        Assert.True(c.customCheck());
    }

    /// <summary>
    /// Active is not Complete, so the first condition fails; Active is below Complete, so the third
    /// holds. The sign is read with the event's own state on the left.
    /// </summary>
    [Fact]
    public void ALaterConditionHoldsWhenEarlierOnesDoNot_AndAnEntryThatIsNoConditionIsPassedOver()
    {
        var b = new Branch();
        var a = Event("a", StateType.Active);
        b.Condition(true, b.Yes1, Check(a, InequalitySign.EQ, StateType.Complete));
        // A wait step in the condition list: it must neither stop the search nor count as a
        // result.
        b.F.Add<SubWaitTime>();
        b.Condition(true, b.Yes2, Check(a, InequalitySign.LT, StateType.Complete));
        b.F.Start();
        Assert.Same(b.Yes2, b.F.Node.nextCommand);
    }

    /// <summary>
    /// A condition that holds with a null trueCommand must leave nextCommand null and not fall back
    /// to the false branch.
    /// </summary>
    [Fact]
    public void AHoldingConditionWithNoSuccessorEndsTheChain_TheChoiceIsMadeAgainEachRun()
    {
        var b = new Branch();
        var a = Event("a", StateType.Complete);
        b.Condition(true, null, Check(a, InequalitySign.EQ, StateType.Complete));
        b.F.Start();
        Assert.Null(b.F.Node.nextCommand);
        b.F.RunToEnd();
        a.stateType = StateType.Active;
        // Now no condition holds, so the earlier null has to be replaced by the false branch; a
        // choice kept from the last run would end the chain wrongly.
        b.F.Node.checkConditions();
        Assert.Same(b.No, b.F.Node.nextCommand);
        // The node's own check() is true even though its false branch has just been chosen, so it
        // does not tell which way the node went.
        Assert.True(b.F.Node.check());
    }

    /// <summary>
    /// Start is not used here, because the controller and not the fixture must run the node; the
    /// scene is therefore added and stepped by hand.
    /// </summary>
    [Fact]
    public void AnIfChainWalksTheChosenBranch()
    {
        var f = new StepFixture<MyIfCommands>();
        var done = Event("done", StateType.Complete);
        var yes = f.Scene.CreateObject("Yes").AddComponent<RecordingNodeForBranch>();
        var no = f.Scene.CreateObject("No").AddComponent<RecordingNodeForBranch>();
        f.Node.falseCommand = no;
        f.Add<IfEventCommand>(c => { c.SetValid(true); c.trueCommand = yes; c.eventChecks = [Check(done, InequalitySign.EQ, StateType.Complete)]; });
        var controller = f.Scene.CreateObject("Controller").AddComponent<MyCommandController>();
        controller.nextCommand = f.Node;
        f.Runtime.AddScene(f.Scene);
        f.Host.Step();
        controller.ExecuteCommand();
        f.Host.Run(5);
        Assert.Equal(1, yes.Runs);
        Assert.Equal(0, no.Runs);
    }

    /// <summary>
    /// Runs goes up when the iterator body begins, so it counts runs that have started and not mere
    /// calls of Action.
    /// </summary>
    private sealed class RecordingNodeForBranch : MyCommandBase
    {
        public int Runs;
        public override System.Collections.IEnumerator Action(SceneObject target) { Runs++; yield return null; }
    }

    // Event checks are joined by or; unset events never hold; an empty list is false.
    public static TheoryData<string, EventCheck[], bool> EventChecks
    {
        get
        {
            // With A Active and B Complete, the first row holds through B alone, and the second
            // fails because A is not Complete and B is.
            var a = Event("A", StateType.Active);
            var b = Event("B", StateType.Complete);
            return new()
            {
                { "A complete or B complete, B is", [Check(a, InequalitySign.EQ, StateType.Complete), Check(b, InequalitySign.EQ, StateType.Complete)], true },
                { "A complete or B not complete", [Check(a, InequalitySign.EQ, StateType.Complete), Check(b, InequalitySign.NQ, StateType.Complete)], false },
                { "an unset event then a holding check", [Check(null, InequalitySign.EQ, StateType.NonActive), Check(a, InequalitySign.EQ, StateType.Active)], true },
                { "only an unset event", [Check(null, InequalitySign.EQ, StateType.NonActive)], false },
                { "no checks", [], false },
            };
        }
    }

    /// <summary>
    /// Calls customCheck() on a condition that belongs to no object and was never switched on, so
    /// only the joining of the checks is tested.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventChecks))]
    public void EventConditionHoldsWhenAnyCheckHolds(string what, EventCheck[] checks, bool holds)
    {
        var c = new IfEventCommand { eventChecks = checks };
        Assert.True(holds == c.customCheck(), what);
    }

    /// <summary>
    /// The node's text counts its conditions, hence "Num:2" for two empty ones. A condition itself
    /// shows the default name, description and colour.
    /// </summary>
    [Fact]
    public void EditorPresentation()
    {
        var b = new Branch();
        b.Condition(true, null);
        b.Condition(true, null);
        Assert.Equal(("条件複数", "Num:2"), (b.F.Node.title(), b.F.Node.customDescription()));
        Assert.Equal(new Color(0, 1, 1, 1), b.F.Node.color);
        var c = (IfEventCommand)b.F.Node.subCommandBases[0];
        Assert.Equal(("Name", "Command"), (c.commandName, c.description));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), c.color);
    }
}
