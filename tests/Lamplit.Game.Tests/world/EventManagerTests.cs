/*
 * Checks how the event manager accepts or refuses activations and completions, and which
 * follow-ups an accepted change sets off. Most tests build a Case, call activeEvent or
 * completeEvent on it, then compare event states with what the world recorded: cues, save lines,
 * broadcasts and talk names. A change can pass through two structures, the nested event list under
 * a root and the MainEvents table, and several tests exist to keep the two apart. The save test
 * instead runs two worlds in turn over one folder, so it depends on the first having finished
 * writing.
 */
using static Lamplit.Game.Tests.State.StateWorld;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.World;

public class EventManagerTests
{
    /// <summary>Case [A, B, C] in sequence, B's follow-ups: activate X, talk "afterB", give the key.</summary>
    private sealed class Case : IDisposable
    {
        /// <summary>
        /// The assets are exposed so that tests can set or read states directly. Each Case makes
        /// new ones, so no state leaks between tests.
        /// </summary>
        public readonly EventAsset Root, A, B, C, X;
        public readonly ItemAsset Key = Item("key");
        public readonly PlayWorld W;

        /// <summary>
        /// With bImmediate, B completes as soon as it is activated, which lets a test tell a direct
        /// activation of B from one that arrives through the list.
        /// </summary>
        public Case(bool bImmediate = false)
        {
            (A, B, C, X) = (Ev("A"), Ev("B"), Ev("C"), Ev("X"));
            B.immediateComplete = bImmediate;
            Root = Ev("root", A, B, C);
            // X stands beside Root rather than under it, so finishing A, B or C in sequence cannot
            // start it. If X becomes active, the MainEvents entry did it.
            W = new PlayWorld([Root, X], [Key]);
            W.EventManager.MainEvents = [new() { targetEvenSO = B, nextEventSO = X, talkMessage = "afterB", itemSO = Key }];
            W.Start();
        }

        /// <summary>
        /// Filtering by clip keeps other sounds out of the count.
        /// </summary>
        public int Cues => W.Audio.OfKind(AudioEventKind.Play).Count(e => e.Clip == W.Cue);
        /// <summary>
        /// The talks named here have no command in this world, so each attempt leaves a "not found"
        /// warning. Cutting off the prefix gives the requested names in the order they were tried.
        /// </summary>
        public string[] Talks => W.Warnings.Where(l => l.StartsWith("TalkExecuter:not found TalkCommand:", StringComparison.Ordinal))
            .Select(l => l["TalkExecuter:not found TalkCommand:".Length..]).ToArray();

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(StateType.Active)]
    [InlineData(StateType.Complete)]
    [InlineData(StateType.Failed)]
    public void ActivatingAnEventAlreadyStarted_IsRefused_WithoutCueSaveOrBroadcast(StateType state)
    {
        using var c = new Case();
        // The state is written straight into the asset, so the setup itself makes no cue, save or
        // broadcast and the zero counts below belong to the refused call.
        c.A.stateType = state;
        Assert.False(c.W.EventManager.activeEvent(c.A, "talk"));
        Assert.Equal(state, c.A.stateType);
        Assert.Equal(0, c.Cues);
        Assert.Empty(c.W.SaveLines);
        Assert.Empty(c.W.Raised);
        Assert.Empty(c.Talks);
    }

    [Theory]
    [InlineData(StateType.Complete)]
    [InlineData(StateType.Failed)]
    public void CompletingAnEventAlreadyEnded_IsRefused(StateType state)
    {
        using var c = new Case();
        c.A.stateType = state;
        // The last argument forces a completion, yet an event that has already ended is refused
        // even so.
        Assert.False(c.W.EventManager.completeEvent(c.A, "talk", true));
        Assert.Equal((0, 0, 0), (c.Cues, c.W.SaveLines.Length, c.W.Raised.Count));
    }

    [Fact]
    public void CompletingTheKeyEvent_AdvancesTheCase_AndRunsItsFollowUpsInOrder()
    {
        using var c = new Case();
        Assert.True(c.W.EventManager.activeEvent(c.Root, null));
        // Completing A moves the sequence on to B, so B is completed below from a properly active
        // state and without force.
        Assert.True(c.W.EventManager.completeEvent(c.A, null, false));
        Assert.Equal(StateType.Active, c.B.stateType);
        // The earlier steps broadcast too. Clearing here leaves only what completing B raises.
        c.W.Raised.Clear();

        Assert.True(c.W.EventManager.completeEvent(c.B, "said", false));

        Assert.Equal((StateType.Complete, StateType.Active, StateType.Active), (c.B.stateType, c.C.stateType, c.X.stateType));
        Assert.Equal(1, c.Key.num);
        // The next event's own broadcast comes first, then the item's, then this change's.
        Assert.Equal(["events", "items", "events"], c.W.Raised);
        // The follow-up's own message runs before the message passed in the call.
        Assert.Equal(["afterB", "said"], c.Talks);
        Assert.Same(c.Key, c.W.Detail.ItemSO);
    }

    [Fact]
    public void ACompletionThatTheListDeclines_IsStillAccepted_ButRunsNoFollowUp()
    {
        using var c = new Case();
        // B has not been started and the call does not force it, so its state stays NonActive. The
        // call still returns true and still cues, saves and broadcasts. The true result therefore
        // means the request was accepted, not that the state changed.
        Assert.True(c.W.EventManager.completeEvent(c.B, null, false));
        Assert.Equal(StateType.NonActive, c.B.stateType);
        Assert.Equal(1, c.Cues);
        Assert.Single(c.W.SaveLines);
        Assert.Equal(["events"], c.W.Raised);
        Assert.Equal(StateType.NonActive, c.X.stateType);
        Assert.Equal(0, c.Key.num);
    }

    [Fact]
    public void ForcingTheCompletionOfAnEventNotStarted_RunsItsFollowUps()
    {
        using var c = new Case();
        // Same starting point as an unforced completion, but with force the state really changes,
        // and the follow-up to X depends on that change.
        Assert.True(c.W.EventManager.completeEvent(c.B, null, true));
        Assert.Equal((StateType.Complete, StateType.Active), (c.B.stateType, c.X.stateType));
    }

    [Fact]
    public void ActivatingAnImmediateEvent_RunsItsFollowUpsDuringTheActivation()
    {
        using var c = new Case(bImmediate: true);
        // B goes from NonActive to Complete within this one call, so its completion follow-ups
        // have already started X and given one key when it returns.
        Assert.True(c.W.EventManager.activeEvent(c.B, null));
        Assert.Equal((StateType.Complete, StateType.Active, 1), (c.B.stateType, c.X.stateType, c.Key.num));
    }

    [Fact]
    public void OnlyTheEventNamedInTheCall_TriggersFollowUps_NotOnesReachedByPropagation()
    {
        using var c = new Case(bImmediate: true);
        c.W.EventManager.activeEvent(c.Root, null);
        c.W.EventManager.completeEvent(c.A, null, false); // activates B, which completes at once inside the list
        Assert.Equal(StateType.Complete, c.B.stateType);
        Assert.Equal(StateType.NonActive, c.X.stateType);
        Assert.Equal(0, c.Key.num);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NoTalkMessage_StartsNoTalk(string? message)
    {
        using var c = new Case();
        // Null and empty text are both tried on activation and on completion, since either call
        // can carry a message.
        c.W.EventManager.activeEvent(c.A, message);
        c.W.EventManager.completeEvent(c.A, message, false);
        Assert.Empty(c.Talks);
    }

    [Fact]
    public void AChainOfImmediateNextEvents_RunsToItsEndInsideTheFirstCall()
    {
        // The three events are not nested, so only the MainEvents entries link them.
        var (a, b, c) = (Ev("a"), Ev("b"), Ev("c"));
        b.immediateComplete = true;
        c.immediateComplete = true;
        using var w = new PlayWorld([a, b, c], []);
        // The entry for b is listed before the one for a, so a single pass down the table would
        // not be enough: completing a starts b, b ends at once and starts c, and c ends at once
        // too.
        w.EventManager.MainEvents = [new() { targetEvenSO = b, nextEventSO = c }, new() { targetEvenSO = a, nextEventSO = b }];
        w.Start();
        w.EventManager.activeEvent(a, null);
        w.EventManager.completeEvent(a, null, false);
        Assert.Equal((StateType.Complete, StateType.Complete), (b.stateType, c.stateType));
        // Four broadcasts are expected in total; taking away the one for a's activation leaves
        // three.
        Assert.Equal(3, w.Raised.Count(r => r == "events") - 1); // a's activation, then b's, c's and a's completion
    }

    [Fact]
    public void EveryAcceptedChange_ReachesTheSaveFile_SoAFreshRunLoadsTheSameStates()
    {
        var folder = Directory.CreateTempSubdirectory("lamplit-events-").FullName;
        string[] guids;
        using (var c = new PlayWorld([Ev("root", Ev("a"), Ev("b"))], [], folder))
        {
            c.Start();
            // The second world reads the same folder, so it has to outlive the disposal of this
            // one.
            c.KeepFolder = true;
            var root = c.Events.EventList[0];
            c.EventManager.activeEvent(root, null);
            c.EventManager.completeEvent(root.coEventList[0], null, false); // dropped while the first save runs, then followed up
            // Saves run in the background, so the folder is complete only after this wait.
            // Disposing earlier could leave the second state change unwritten.
            c.WaitForSaves();
            guids = [root.guid, root.coEventList[0].guid, root.coEventList[1].guid];
        }
        var (a, b) = (Ev("a"), Ev("b"));
        // New assets get the old guids so that the saved states find them. Their own states start
        // fresh, so the values asserted at the end can only come from the load.
        var again = Ev("root", a, b);
        (again.guid, a.guid, b.guid) = (guids[0], guids[1], guids[2]);
        using var fresh = new PlayWorld([again], [], folder);
        fresh.Start();
        fresh.Saves.load();
        Assert.Equal((StateType.Active, StateType.Complete, StateType.Active), (again.stateType, a.stateType, b.stateType));
    }

    [Fact]
    public void WithoutAnEventList_NothingIsAccepted()
    {
        using var c = new Case();
        c.W.EventManager.EventContentAsset = null;
        // Neither call throws on the missing list, and force makes no difference.
        Assert.False(c.W.EventManager.activeEvent(c.A, null));
        Assert.False(c.W.EventManager.completeEvent(c.A, null, true));
        Assert.Empty(c.W.SaveLines);
    }
}
