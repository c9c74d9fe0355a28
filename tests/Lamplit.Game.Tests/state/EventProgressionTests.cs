/*
 * Builds small event trees in memory, drives them through a list's activeEvent and completeEvent,
 * and compares the resulting states as short text. Activation runs down the tree: a sequence
 * starts one child, a parallel group starts all of them. Completion runs up: the parent starts
 * another child, waits, or completes and hands the climb to its own parent. Many tests write
 * stateType directly to reach a situation, so the states before a call matter as much as the call.
 * Tests that look at logged errors or save files open a StateWorld first.
 */
using static Lamplit.Game.Tests.State.StateWorld;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.State;

public class EventProgressionTests
{
    /// <summary>
    /// The same letters that States prints, so a setup such as a.stateType = C and an expectation
    /// such as a:C read alike.
    /// </summary>
    private const StateType N = StateType.NonActive, A = StateType.Active, C = StateType.Complete, F = StateType.Failed;

    /// <summary>
    /// Joins name and first letter of the state in argument order, so a completed "a" gives a:C.
    /// Only the events passed in are compared, so a test must name each one it cares about. One
    /// letter is enough because the four state names start differently.
    /// </summary>
    private static void States(string expected, params EventAsset[] events) =>
        Assert.Equal(expected, string.Join(" ", events.Select(e => $"{e.Name}:{e.stateType.ToString()[0]}")));

    [Fact]
    public void ASequence_RunsItsChildrenOneAfterTheOther_AndCompletionClimbs()
    {
        EventAsset a = Ev("a"), b = Ev("b"), c = Ev("c");
        var p = Ev("p", a, b, c);
        var next = Ev("next");
        var root = Ev("root", p, next);
        var list = List(root);

        list.activeEvent(root);
        // One call goes down two levels, root to p to a, and at each level only the first child
        // starts.
        States("root:A p:A a:A b:N c:N next:N", root, p, a, b, c, next);
        Assert.True(list.completeEvent(a, false));
        States("p:A a:C b:A c:N", p, a, b, c);
        Assert.True(list.completeEvent(b, false));
        States("b:C c:A", b, c);
        Assert.True(list.completeEvent(c, false));
        // c was the last NonActive child of p, so p completes and the climb reaches root. Root
        // still has next waiting, so it starts next and stays Active itself.
        States("root:A p:C c:C next:A", root, p, c, next);
        Assert.True(list.completeEvent(next, false));
        States("root:C next:C", root, next);
    }

    [Fact]
    public void AParallelGroup_StartsAllChildren_AndCompletesWithTheLast()
    {
        EventAsset a = Ev("a"), b = Ev("b");
        var p = Par("p", a, b);
        var list = List(p);
        list.activeEvent(p);
        States("p:A a:A b:A", p, a, b);
        // The result tells that a itself was completed, not that the group was: p stays Active
        // until b is done too.
        Assert.True(list.completeEvent(a, false));
        States("p:A a:C b:A", p, a, b);
        Assert.True(list.completeEvent(b, false));
        States("p:C a:C b:C", p, a, b);
    }

    [Fact]
    public void ActivatingASequence_TouchesOnlyItsFirstChild_EvenWhenThatOneHasStarted()
    {
        EventAsset a = Ev("a"), b = Ev("b");
        // With a already Complete, activation reaches it and is refused there, since only a
        // NonActive event starts. The sequence does not try b instead, so p is Active with no
        // child running.
        a.stateType = C;
        var p = Ev("p", a, b);
        List(p).activeEvent(p);
        States("p:A a:C b:N", p, a, b);
    }

    [Fact]
    public void ImmediateChildren_ArePassedThroughInOneCall()
    {
        EventAsset a = Ev("a"), b = Ev("b"), c = Ev("c"), d = Ev("d");
        b.immediateComplete = true;
        c.immediateComplete = true;
        var p = Ev("p", a, b, c, d);
        var list = List(p);
        list.activeEvent(p);
        // Completing a starts b, which completes at once and climbs back to p, which starts c in
        // the same way, and then d. The chain stops at d because it is the first one that is not
        // immediate.
        Assert.True(list.completeEvent(a, false));
        States("p:A a:C b:C c:C d:A", p, a, b, c, d);

        // Immediate at the end of a sequence: the parent completes in the same call.
        EventAsset x = Ev("x"), y = Ev("y");
        // With y last, its own climb finds no NonActive sibling left, so q completes too.
        y.immediateComplete = true;
        var q = Ev("q", x, y);
        var list2 = List(q);
        list2.activeEvent(q);
        Assert.True(list2.completeEvent(x, false));
        States("q:C x:C y:C", q, x, y);
    }

    [Fact]
    public void AnImmediateEvent_ClimbsFirst_ThenCompletesItsActiveChildrenWithoutActivatingAny()
    {
        // The immediate event "i" is the first child of sequence "p" and has children of its own.
        EventAsset k1 = Ev("k1"), k2 = Ev("k2");
        // k2 is Active so that a wrong scan would show: a sequence stops after its first child,
        // and k1 is refused because completion without force wants an Active event.
        k2.stateType = A;
        var i = Ev("i", k1, k2);
        i.immediateComplete = true;
        var after = Ev("after");
        var p = Ev("p", i, after);
        var list = List(p);
        // Set by hand, because activating p would already start i, and the call below needs i
        // still NonActive.
        p.stateType = A;

        list.activeEvent(i);
        // Climb first: "after" starts; then only the first child is looked at, and it is not Active.
        States("p:A i:C after:A k1:N k2:A", p, i, after, k1, k2);

        // In a parallel immediate event every Active child is completed, NonActive ones stay.
        EventAsset m1 = Ev("m1"), m2 = Ev("m2"), m3 = Ev("m3");
        // The NonActive m2 stands between two Active events, so m3:C shows that a refused child
        // does not end the pass over a parallel group.
        m1.stateType = A;
        m3.stateType = A;
        var j = Par("j", m1, m2, m3);
        j.immediateComplete = true;
        List(j).activeEvent(j);
        States("j:C m1:C m2:N m3:C", j, m1, m2, m3);
    }

    [Fact]
    public void CompletingWithoutForce_WantsAnActiveEvent()
    {
        var x = Ev("x");
        var p = Ev("p", x);
        var list = List(p);
        // A refused completion changes nothing at all: x keeps its state and no climb starts, so p
        // is not touched either.
        Assert.False(list.completeEvent(x, false));
        States("p:N x:N", p, x);
        x.stateType = F;
        Assert.False(list.completeEvent(x, false));

        x.stateType = N;
        // Force skips the check on x only. The climb asks nothing of p, which goes from NonActive
        // straight to Complete.
        Assert.True(list.completeEvent(x, true));
        States("p:C x:C", p, x);
    }

    [Fact]
    public void ForcingACompleteEvent_ClimbsAgain()
    {
        // Sequence parent: its first NonActive child is activated.
        EventAsset a = Ev("a"), b = Ev("b");
        var p = Ev("p", a, b);
        // a is already Complete, so b:A below can come only from the repeated climb.
        a.stateType = C;
        p.stateType = A;
        var list = List(p);
        Assert.True(list.completeEvent(a, true));
        States("p:A a:C b:A", p, a, b);

        // Parallel parent whose children are all complete: it is set Complete again and the climb goes on.
        EventAsset x = Ev("x"), y = Ev("y");
        var q = Par("q", x, y);
        // r still has a NonActive child after q. If the climb stopped at q because q is already
        // Complete, "later" would never start.
        var r = Ev("r", q, Ev("later"));
        x.stateType = y.stateType = q.stateType = C;
        r.stateType = A;
        Assert.True(List(r).completeEvent(x, true));
        States("q:C r:A later:A", q, r, r.coEventList[1]);
    }

    [Fact]
    public void FailedChildren_BlockAParallelParentForGood_ButCountAsStartedInASequence()
    {
        EventAsset a = Ev("a"), b = Ev("b");
        var par = Par("par", a, b);
        var list = List(par);
        list.activeEvent(par);
        // A parallel parent wants every child Complete, so the Failed b keeps par Active although
        // nothing in it is running any more. The call still returns true, because a itself was
        // completed.
        b.stateType = F;
        Assert.True(list.completeEvent(a, false));
        States("par:A a:C b:F", par, a, b);

        EventAsset s1 = Ev("s1"), s2 = Ev("s2");
        var seq = Ev("seq", s1, s2);
        var list2 = List(seq);
        list2.activeEvent(seq);
        // A sequence only looks for a NonActive child. s2 is Failed, so none is found and seq
        // completes without s2 ever completing.
        s2.stateType = F;
        Assert.True(list2.completeEvent(s1, false));
        States("seq:C s1:C s2:F", seq, s1, s2);
    }

    [Fact]
    public void TheClimb_CompletesAParentWhateverItsState_AndASequenceChildStillActiveDoesNotHoldItBack()
    {
        EventAsset a = Ev("a"), b = Ev("b");
        var p = Ev("p", a, b);
        // Failed on purpose: the climb overwrites the parent's state without reading it. Neither
        // child is NonActive, so p completes while a is still Active.
        p.stateType = F;
        a.stateType = A;
        b.stateType = A;
        Assert.True(List(p).completeEvent(b, false));
        States("p:C a:A b:C", p, a, b);
    }

    [Fact]
    public void TheNextSequenceChild_IsTheFirstStillNonActive_NotTheOneAfterTheCompletedOne()
    {
        EventAsset a = Ev("a"), b = Ev("b"), c = Ev("c");
        var p = Ev("p", a, b, c);
        p.stateType = A;
        // c runs while a and b have not started. Its completion scans from the front and starts a,
        // which ends the scan, so b stays NonActive.
        c.stateType = A;
        Assert.True(List(p).completeEvent(c, false));
        States("a:A b:N c:C", a, b, c);
    }

    [Fact]
    public void ActivatingAStartedEvent_DoesNothing_AndPreEventsDoNotHoldActivationBack()
    {
        var pre = Ev("pre");
        var x = Ev("x", Ev("child"));
        // pre is never started or completed, yet x and its child start: activation does not
        // consult preEvents.
        x.preEvents = [pre];
        var list = List(x);
        list.activeEvent(x);
        States("x:A child:A pre:N", x, x.coEventList[0], pre);
        // Putting the child back makes a second descent visible. It stays NonActive because the
        // call ends at x, which is already Active.
        x.coEventList[0].stateType = N;
        list.activeEvent(x);
        States("x:A child:N", x, x.coEventList[0]);
    }

    [Fact]
    public void Reset_RestoresInitialStatesThroughTheWholeTree_IgnoringFlags_AndLeavesGatherCounts()
    {
        // The only event here whose initial state is not NonActive, so deep:A shows that reset
        // restores each event's own initial state rather than one fixed state.
        var deep = Ev("deep", false, [], initial: A);
        var mid = Ev("mid", deep);
        var root = Ev("root", mid);
        // Neither an invalid event nor an unsaved one stops the reset, although both flags stop a
        // save from going further down.
        mid.valid = false;
        root.save = false;
        foreach (var e in new[] { deep, mid, root }) e.stateType = C;
        deep.nowGatherNum = 4;
        var list = List(root);
        list.Reset();
        States("root:N mid:N deep:A", root, mid, deep);
        Assert.Equal(4, deep.nowGatherNum);
        deep.stateType = C;
        // Resets the tree below mid as well as mid itself, which is why deep returns to Active.
        list.AllReset(mid);
        Assert.Equal(A, deep.stateType);
    }

    [Fact]
    public void CountType_CountsTopLevelEvents_AndWithoutAllOnlyTheNonMainOnes()
    {
        var main = Ev("main");
        var side = Ev("side");
        side.isMain = false;
        var nested = Ev("nested");
        var holder = Ev("holder", nested);
        holder.isMain = false;
        main.stateType = side.stateType = nested.stateType = A;
        var list = List(main, side, holder);
        // main and side make two. nested is Active as well but sits below holder, and only the top
        // level is counted. Without all, main drops out and side alone is left; for NonActive it
        // is holder.
        Assert.Equal(2, list.countType(A, true));
        Assert.Equal(1, list.countType(A, false));
        Assert.Equal(1, list.countType(N, false));
    }

    [Fact]
    public void EmptyListEntries_AreSkipped_AsIfTheyWereNotThere()
    {
        // A sequence whose first entry is empty starts with the first real child.
        EventAsset a = Ev("a"), b = Ev("b");
        var seq = Ev("seq", a, b);
        // Inserted after the tree is built, so the entry comes first in the list while a and b
        // keep their parent links. Taking entry 0 blindly would start nothing.
        seq.coEventList.Insert(0, null!);
        var list = List(seq);
        list.activeEvent(seq);
        States("seq:A a:A b:N", seq, a, b);
        Assert.True(list.completeEvent(a, false));
        States("seq:A a:C b:A", seq, a, b);
        Assert.True(list.completeEvent(b, false));
        States("seq:C", seq);

        // Parallel: the empty entry neither starts nor holds back the group.
        EventAsset x = Ev("x"), y = Ev("y");
        var par = Par("par", x, y);
        par.coEventList.Insert(1, null!);
        var list2 = List(par);
        list2.activeEvent(par);
        States("par:A x:A y:A", par, x, y);
        Assert.True(list2.completeEvent(x, false));
        Assert.True(list2.completeEvent(y, false));
        States("par:C", par);

        // An immediate sequence completes its first real child.
        var k = Ev("k");
        var imm = Ev("imm", k);
        imm.coEventList.Insert(0, null!);
        imm.immediateComplete = true;
        // Must be Active, since an immediate event completes its children without force. k:C then
        // shows that the empty entry did not count as the first child.
        k.stateType = A;
        List(imm).activeEvent(imm);
        States("imm:C k:C", imm, k);

        // The walks over the lists pass the empty entries by.
        using var w = new StateWorld();
        var top = List(null!, seq, null!);
        top.Reset();
        States("seq:N a:N b:N", seq, a, b);
        seq.stateType = C;
        top.Save();
        // Overwrites the state in memory, so that seq:C after Load can only come from the record.
        seq.stateType = N;
        top.Load();
        States("seq:C", seq);
        Assert.Equal(1, top.countType(C, true));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void EveryOperation_PassesAnEmptyEventBy()
    {
        using var w = new StateWorld();
        var list = List(Ev("e"));
        list.activeEvent(null!);
        Assert.False(list.completeEvent(null!, true));
        list.AllReset(null!);
        list.AllEventSave(null!);
        list.AllEventLoad(null!);
        list.eventSave(null!);
        list.eventLoad(null!);
        // The save calls above must not even create the file when there is no event to write.
        Assert.False(w.Library.FileExists());
    }

    [Fact]
    public void LoopingLinks_AreReported_AndNeitherHangNorOverflow()
    {
        using var w = new StateWorld();
        var a = Ev("a");
        var b = Ev("b", a);
        // Closes the loop downwards; the parent links below close it upwards. Reset and Save walk
        // down the children, while completion follows the parents, so each direction needs its own
        // stop.
        a.coEventList.Add(b); // a -> b -> a
        a.parentEvent = b;
        b.parentEvent = a;
        var list = List(a);
        list.Reset();
        list.Save();
        Assert.Contains(w.Errors, e => e.Contains("its own descendant"));

        a.stateType = A;
        // a completes, then its parent b, whose only child is Complete, then b's parent a again,
        // and so on. The climb must end with a logged error, and the call still returns true
        // because a was completed.
        Assert.True(list.completeEvent(a, false));
        Assert.Contains(w.Errors, e => e.Contains("climbed past"));
    }
}
