/*
 * Checks how an item's count and its possession mark change through add, loading, reset and
 * saving. The two are kept apart: possession records that the item was once obtained, so it stays
 * true when the count falls to zero. Counts stay between 0 and 999, and values outside are either
 * held at the bound or refused, depending on where they come from.
 */
using static Lamplit.Game.Tests.State.StateWorld;

namespace Lamplit.Game.Tests.State;

public class ItemStateTests
{
    /// <summary>
    /// 997 + 5 gives 1002 and is held at 999; 2 - 3 gives -1 and is held at 0 with possession kept.
    /// 5 + int.MaxValue would wrap to a negative number in plain int arithmetic and end at 0, so
    /// the 999 there guards against overflow. Possession turns true only when the count ends above
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(999, 1, false, 999, true)]
    [InlineData(997, 5, false, 999, true)]
    [InlineData(2, -3, true, 0, true)]
    [InlineData(0, -1, false, 0, false)]
    [InlineData(0, 0, false, 0, false)]
    [InlineData(0, 1, false, 1, true)]
    [InlineData(5, int.MaxValue, false, 999, true)]
    [InlineData(5, int.MinValue, true, 0, true)]
    [InlineData(998, 1, false, 999, true)]
    public void Add_HoldsTheCountBetween0And999(int num, int add, bool possession, int expectedNum, bool expectedPossession)
    {
        var item = new ItemAsset { num = num, possession = possession };
        item.add(add);
        Assert.Equal(expectedNum, item.num);
        Assert.Equal(expectedPossession, item.possession);
    }

    [Fact]
    public void Load_SetsRunTimeFieldsFromTheAuthoredOnes_AndResetRestoresOnlyTheCounts()
    {
        var item = new ItemAsset { initialItemName = "Matches", initialDescription = "A box.", initialNum = 3, initialPossession = true };
        item.NotifyLoaded();
        Assert.Equal(("Matches", "A box.", 3, true), (item.ItemName, item.description, item.num, item.possession));
        // All three fields are changed, but reset brings back only count and possession; the new
        // name stays.
        item.ItemName = "renamed";
        item.num = 0;
        item.possession = false;
        Items(item).Reset();
        Assert.Equal(("renamed", 3, true), (item.ItemName, item.num, item.possession));
    }

    [Fact]
    public void AnInitialCountOutOfRange_IsReportedAndHeldAtTheBound()
    {
        using var w = new StateWorld();
        // An authored count beyond the range is logged with item name and value, then lowered to
        // 999 rather than dropped.
        var item = new ItemAsset { Name = "coins", initialNum = 5000 };
        item.NotifyLoaded();
        Assert.Equal(999, item.num);
        Assert.Contains(w.Errors, e => e.Contains("coins") && e.Contains("5000"));
    }

    [Fact]
    public void PossessionItems_CountedListsHeldItems_OtherwiseEverObtainedOnes()
    {
        var used = Item("used", initialNum: 1, initialPossession: true);
        var held = Item("held", initialNum: 2, initialPossession: true);
        var never = Item("never");
        var list = Items(used, never, held);
        // Leaves used with count 0 but possession true, so it is missing from the counted list and
        // present in the other. Both results follow the list's order.
        used.add(-1);
        Assert.Equal(new[] { held }, list.possessionItems(true));
        Assert.Equal(new[] { used, held }, list.possessionItems(false));
        Assert.NotSame(list.possessionItems(true), list.possessionItems(true));
    }

    [Fact]
    public void SaveAndLoad_RoundTripEveryItem_AndAnItemWithoutARecordKeepsItsValues()
    {
        using var w = new StateWorld();
        var a = Item("a");
        var b = Item("b");
        a.guid = "00000000-0000-4000-8000-00000000000a";
        a.num = 0;
        a.possession = true;
        b.add(7);
        b.valid = false; // not consulted by saves
        var list = Items(a, b);
        list.Save();
        Assert.Equal("{\"guid\":\"00000000-0000-4000-8000-00000000000a\",\"possession\":true,\"num\":0}", w.Library.LoadString(a.guid));

        // Created after the save, so it has no record; Load must leave its 4 alone and log no
        // error.
        var late = Item("late", initialNum: 4);
        var reloaded = Items(a, b, late);
        a.possession = false;
        a.num = 9;
        b.num = 0;
        reloaded.Load();
        Assert.Equal((0, true), (a.num, a.possession));
        Assert.Equal((7, true), (b.num, b.possession));
        Assert.Equal(4, late.num);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// A record counts as a whole or not at all. 4000 is refused, not lowered to 999, and in the
    /// last case the valid num 0 is not applied either, so the item keeps its 2.
    /// </summary>
    [Theory]
    [InlineData("{\"guid\":\"g\",\"possession\":true,\"num\":4000}", "4000")]
    [InlineData("{\"guid\":\"g\",\"possession\":true}", "'num'")]
    [InlineData("{\"guid\":\"g\",\"num\":0}", "'possession'")]
    public void ARecordWithAnImpossibleOrMissingCount_IsReported_AndTheItemKeepsItsState(string text, string fault)
    {
        using var w = new StateWorld();
        var a = Item("a", initialNum: 2, initialPossession: true);
        w.Library.Save(a.guid, text);
        Items(a).Load();
        Assert.Equal((2, true), (a.num, a.possession));
        Assert.Contains(w.Errors, e => e.Contains(fault) && e.Contains(a.guid));
    }
}
