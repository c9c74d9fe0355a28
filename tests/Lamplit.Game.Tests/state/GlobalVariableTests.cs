/*
 * Checks that a global variable takes its initial value as its run-time value when NotifyLoaded
 * runs, and that a string variable starts with a valid guid that can be replaced.
 */
using static Lamplit.Game.Tests.State.StateWorld;

namespace Lamplit.Game.Tests.State;

public class GlobalVariableTests
{
    [Fact]
    public void AVariable_HoldsItsInitialValueFromLoad_ThroughNewGameAndContinue()
    {
        using var w = new StateWorld();
        var flag = new GlobalVariableBoolAsset();
        flag.setinitialValue(true);
        flag.NotifyLoaded();
        Assert.True(flag.value);

        var manager = w.Manager(List(Ev("e")), Items(Item("i")));
        manager.Reset();
        manager.load();
        // Changes only the initial value. The variable still reads true until the next
        // NotifyLoaded copies false into it.
        flag.setinitialValue(false);
        Assert.True(flag.value);
        flag.NotifyLoaded();
        Assert.False(flag.value);
    }

    [Fact]
    public void AStringVariable_StartsEmpty_AndCarriesAGuid()
    {
        var name = new GlobalVariableStringAsset();
        name.NotifyLoaded();
        Assert.Equal("", name.value);
        Assert.True(Guids.IsValid(name.guid));
        var before = name.guid;
        name.ResetGuid();
        Assert.NotEqual(before, name.guid);
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<StatusAsset.StatusType>().Select(v => (int)v));
    }
}
