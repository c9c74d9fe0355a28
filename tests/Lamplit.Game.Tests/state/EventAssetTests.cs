/*
 * Pins the rules of a single EventAsset: how its state is compared, when its pre-events allow it,
 * when its guid changes and what loading resets. The assets are built in memory, without content
 * files or a manager. The comparison works on the numeric values of the states, so the enumeration
 * test and the comparison table belong together.
 */
using StateType = EventAsset.StateType;
using Sign = EventAsset.InequalitySign;

namespace Lamplit.Game.Tests.State;

public class EventAssetTests
{
    // Current state, compared state, sign, expected.
    public static TheoryData<StateType, StateType, Sign, bool> Comparisons
    {
        // Builds 4 * 4 * 8 = 128 rows, working out each expected value from the plain integers.
        get
        {
            var data = new TheoryData<StateType, StateType, Sign, bool>();
            var states = Enum.GetValues<StateType>();
            foreach (var c in states)
                foreach (var g in states)
                {
                    int a = (int)c, b = (int)g;
                    data.Add(c, g, Sign.LT, a < b);
                    data.Add(c, g, Sign.LE, a <= b);
                    data.Add(c, g, Sign.EQ, a == b);
                    data.Add(c, g, Sign.NQ, a != b);
                    data.Add(c, g, Sign.GE, a >= b);
                    data.Add(c, g, Sign.GT, a > b);
                    // Neither value matches a named sign; the check must answer false for them,
                    // not throw.
                    data.Add(c, g, (Sign)6, false);
                    data.Add(c, g, (Sign)(-1), false);
                }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void StateCheck_ComparesTheCurrentStateAsANumber(StateType current, StateType given, Sign sign, bool expected)
    {
        var e = new EventAsset { stateType = current };
        Assert.Equal(expected, e.stateCheck(given, sign));
    }

    /// <summary>
    /// Reordering the states would change what LT or GE means, so their order is part of the
    /// behaviour.
    /// </summary>
    [Fact]
    public void TheNumericValuesOfTheEnumerations_AreFixed()
    {
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<StateType>().Select(v => (int)v));
        Assert.Equal(["NonActive", "Active", "Complete", "Failed"], Enum.GetNames<StateType>());
        Assert.Equal(["LT", "LE", "EQ", "NQ", "GE", "GT"], Enum.GetNames<Sign>());
        Assert.Equal([0, 1], Enum.GetValues<EventAsset.EventType>().Select(v => (int)v));
    }

    /// <summary>
    /// Failed is 3 and Complete is 2, so "at least Complete" includes a failed event. A caller that
    /// wants success only has to use EQ.
    /// </summary>
    [Fact]
    public void DoneByGE_AlsoAcceptsFailed()
    {
        var failed = new EventAsset { stateType = StateType.Failed };
        Assert.True(failed.stateCheck(StateType.Complete, Sign.GE));
        Assert.False(failed.stateCheck(StateType.Active, Sign.LE));
    }

    /// <summary>
    /// An empty list passes, and a repeated pre-event does no harm. A failed one blocks, unlike in
    /// a GE comparison.
    /// </summary>
    [Fact]
    public void PreEventsCheck_WantsEveryPreEventComplete()
    {
        var a = new EventAsset { stateType = StateType.Complete };
        var b = new EventAsset { stateType = StateType.Failed };
        Assert.True(new EventAsset().preEventsCheck());
        Assert.True(new EventAsset { preEvents = [a, a] }.preEventsCheck());
        Assert.False(new EventAsset { preEvents = [a, b] }.preEventsCheck());
    }

    [Fact]
    public void Guids_AreNewForEachAsset_ChangeOnReset_AndNeverAtLoad()
    {
        var a = new EventAsset();
        var b = new EventAsset();
        Assert.True(Guids.IsValid(a.guid));
        Assert.NotEqual(a.guid, b.guid);
        string before = a.guid;
        // Loading must keep the guid, since an asset that got a new one could not be matched by
        // its old one.
        a.NotifyLoaded();
        Assert.Equal(before, a.guid);
        a.ResetGuid();
        Assert.True(Guids.IsValid(a.guid));
        Assert.NotEqual(before, a.guid);
    }

    [Fact]
    public void Load_StartsFromTheAuthoredInitialValues()
    {
        // The current values differ from the initial ones, so the test fails unless loading
        // overwrites both: Complete and 9 must become Active and 3.
        var e = new EventAsset { initialStateType = StateType.Active, initialNowGatherNum = 3, stateType = StateType.Complete, nowGatherNum = 9 };
        e.NotifyLoaded();
        Assert.Equal(StateType.Active, e.stateType);
        Assert.Equal(3, e.nowGatherNum);
    }
}
