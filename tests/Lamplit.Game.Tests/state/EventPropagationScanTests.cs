using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.State;

/// <summary>
/// Completion starts its scan of the siblings where the last scan of that parent stopped. These tests hold it to
/// the plain scan from the first sibling (the reference below), on generated trees and runs that also put events
/// back (a reset, a state command writing NonActive, a loaded save, a Complete event made Active again).
/// </summary>
public class EventPropagationScanTests
{
    // The plain algorithms: every scan from the first entry of the list.
    private static void RefActive(EventAsset e)
    {
        if (e.Gone() || e.stateType != StateType.NonActive) return;
        var children = e.coEventList;
        if (e.immediateComplete)
        {
            RefComplete(e, true);
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].Gone()) continue;
                RefComplete(children[i], false);
                if (!e.coEventIsParallel) break;
            }
            return;
        }
        e.stateType = StateType.Active;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Gone()) continue;
            RefActive(children[i]);
            if (!e.coEventIsParallel) break;
        }
    }

    private static bool RefComplete(EventAsset e, bool force)
    {
        if (e.Gone()) return false;
        if (e.stateType != StateType.Active && !force) return false;
        while (true)
        {
            e.stateType = StateType.Complete;
            var parent = e.parentEvent;
            if (parent.Gone()) return true;
            if (parent.coEventIsParallel)
            {
                foreach (var child in parent.coEventList)
                    if (child.Alive() && child.stateType != StateType.Complete) return true;
            }
            else
            {
                foreach (var child in parent.coEventList)
                    if (child.Alive() && child.stateType == StateType.NonActive) { RefActive(child); return true; }
            }
            e = parent;
        }
    }

    private sealed record Forest(List<EventAsset> All, List<EventAsset> Roots);

    // Same seed, same shape: two forests that can be run side by side.
    private static Forest Grow(int seed)
    {
        var rng = new Random(seed);
        var all = new List<EventAsset>();
        var roots = new List<EventAsset>();
        EventAsset Node(int depth, EventAsset? parent)
        {
            var e = new EventAsset { Name = "e" + all.Count, coEventIsParallel = rng.Next(3) == 0, immediateComplete = rng.Next(8) == 0, parentEvent = parent };
            all.Add(e);
            int children = depth >= 3 ? 0 : rng.Next(depth == 0 ? 2 : 0, 6);
            for (int i = 0; i < children; i++)
                e.coEventList.Add(rng.Next(12) == 0 ? null! : Node(depth + 1, e));
            return e;
        }
        for (int r = 0; r < 3; r++) roots.Add(Node(0, null));
        return new Forest(all, roots);
    }

    private static string States(Forest f) => string.Concat(f.All.Select(e => "NACF"[(int)e.stateType]));

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)]
    public void CompletionFromItsMark_MatchesTheScanFromTheFirstSibling_ThroughRunsThatPutEventsBack(int seed)
    {
        var real = Grow(seed);
        var reference = Grow(seed);
        var list = new EventContentAsset { EventList = real.Roots };
        var rng = new Random(seed * 7919);
        for (int step = 0; step < 600; step++)
        {
            int pick = rng.Next(real.All.Count);
            int op = rng.Next(100);
            string what;
            if (op < 15) { what = "activate"; list.activeEvent(real.All[pick]); RefActive(reference.All[pick]); }
            else if (op < 80) { bool force = rng.Next(10) == 0; what = force ? "force-complete" : "complete"; Assert.Equal(RefComplete(reference.All[pick], force), list.completeEvent(real.All[pick], force)); }
            else if (op < 95)
            {
                var to = (StateType)rng.Next(4);
                what = "set " + to;
                real.All[pick].stateType = to;
                reference.All[pick].stateType = to;
            }
            else
            {
                what = "reset";
                list.Reset();
                foreach (var e in reference.All) e.stateType = e.initialStateType;
            }
            Assert.True(States(reference) == States(real), $"seed {seed}, step {step}: {what} {real.All[pick].Name}\n  plain scan {States(reference)}\n  from mark  {States(real)}");
        }
    }

    // Marks past a child that a state command or a loaded save puts back must not skip it.
    [Theory]
    [InlineData(false, StateType.NonActive, "p:A a:A b:C c:C d:N")] // the sequence starts a again, not d
    [InlineData(true, StateType.Active, "p:A a:A b:C c:C d:C")]     // the group waits for a again
    [InlineData(true, StateType.Failed, "p:A a:F b:C c:C d:C")]
    public void ASiblingPutBack_IsFoundByTheNextCompletion(bool parallel, StateType putBackTo, string expected)
    {
        EventAsset a = StateWorld.Ev("a"), b = StateWorld.Ev("b"), c = StateWorld.Ev("c"), d = StateWorld.Ev("d");
        var p = StateWorld.Ev("p", parallel, [a, b, c, d]);
        var list = StateWorld.List(p);
        list.activeEvent(p);
        list.completeEvent(a, false);
        list.completeEvent(b, false);
        a.stateType = putBackTo;
        list.completeEvent(c, false);
        if (parallel) list.completeEvent(d, false);
        Assert.Equal(expected, string.Join(" ", new[] { p, a, b, c, d }.Select(e => $"{e.Name}:{e.stateType.ToString()[0]}")));
    }
}
