/*
 * Checks which event states reach the save file, in what form, and what loading does with them.
 * Each test opens a StateWorld first, which supplies the save folder and collects logged errors.
 * States are saved through a list and then read from the file directly, or loaded back after the
 * states in memory were changed, so that a match can only come from a record.
 */
using static Lamplit.Game.Tests.State.StateWorld;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.State;

public class EventSaveTests
{
    [Fact]
    public void ARecord_IsTheJsonTextOfGuidAndIntegerState_UnderTheGuid()
    {
        using var w = new StateWorld();
        var e = Ev("e");
        e.guid = "0a1b2c3d-0000-4000-8000-00000000abcd";
        e.stateType = StateType.Failed;
        List(e).Save();
        // The state is stored as its number, 3 for Failed, so renumbering StateType would change
        // the meaning of existing saves.
        Assert.Equal("{\"guid\":\"0a1b2c3d-0000-4000-8000-00000000abcd\",\"stateType\":3}",
            new SaveLibrary(w.Folder).LoadString(e.guid));
    }

    [Fact]
    public void SaveAndLoad_FollowTheValidAndSaveFlags()
    {
        using var w = new StateWorld();
        var leaf = Ev("leaf");
        var invalid = Ev("invalid", leaf);
        invalid.valid = false;
        var kept = Ev("kept");
        var root = Ev("root", invalid, kept);
        var hiddenChild = Ev("hiddenChild");
        var unsaved = Ev("unsaved", hiddenChild);
        unsaved.save = false;
        var alsoTop = Ev("alsoTop");
        var unsavedWithTop = Ev("unsavedWithTop", alsoTop);
        unsavedWithTop.save = false;
        var list = List(root, unsaved, unsavedWithTop, alsoTop);
        EventAsset[] all = [root, invalid, leaf, kept, unsaved, hiddenChild, unsavedWithTop, alsoTop];
        foreach (var e in all) e.stateType = StateType.Complete;

        list.Save();
        var lib = w.Library;
        // invalid and unsaved each cut off their whole branch, so leaf and hiddenChild have no
        // record. alsoTop is below an unsaved event too, but is saved because it is also a
        // top-level entry.
        Assert.Equal(new[] { "root", "kept", "alsoTop" }, all.Where(e => lib.KeyExists(e.guid)).Select(e => e.Name));

        // Load reads whatever record exists, except below an invalid event; the top-level save flag does not matter.
        MySaveStore<SaveEvent>.Save(unsaved.guid, new SaveEvent(unsaved.guid, StateType.Active), "");
        // Gives leaf a record that Load must not reach: it stays NonActive because its parent is
        // invalid. unsaved does take its record, despite its save flag.
        MySaveStore<SaveEvent>.Save(leaf.guid, new SaveEvent(leaf.guid, StateType.Active), "");
        list.Reset();
        list.Load();
        Assert.Equal("root:C invalid:N leaf:N kept:C unsaved:A hiddenChild:N unsavedWithTop:N alsoTop:C",
            string.Join(" ", all.Select(e => $"{e.Name}:{e.stateType.ToString()[0]}")));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void LoadWithoutASaveFile_KeepsTheInitialStates_AndLogsNothing()
    {
        using var w = new StateWorld();
        var a = Ev("a", false, [], initial: StateType.Active);
        var list = List(Ev("root", a));
        list.Load();
        Assert.Equal(StateType.Active, a.stateType);
        Assert.Empty(w.Log);
    }

    /// <summary>
    /// In order: a number outside the states 0 to 3, text cut short, an array instead of an object,
    /// a missing field, and a field name that differs only in case.
    /// </summary>
    [Theory]
    [InlineData("{\"guid\":\"x\",\"stateType\":9}", "is not a state")]
    [InlineData("{\"guid\":\"x\",\"stateType\":", "not the JSON text")]
    [InlineData("[1,2]", "not the JSON text")]
    [InlineData("{\"guid\":\"x\"}", "'stateType'")]
    [InlineData("{\"guid\":\"x\",\"StateType\":2}", "'stateType'")]
    public void ABadRecord_IsReported_AndLeavesTheStateAsItIs(string text, string fault)
    {
        using var w = new StateWorld();
        var e = Ev("e");
        // Active rather than NonActive, because NonActive is 0 and a missing field read as a
        // default would otherwise go unnoticed.
        e.stateType = StateType.Active;
        w.Library.Save(e.guid, text);
        w.Library.Save("other", 5);
        List(e).Load();
        Assert.Equal(StateType.Active, e.stateType);
        Assert.Contains(w.Errors, x => x.Contains(fault) && x.Contains(e.guid));

        // A value that is not text at all.
        w.Library.Save(e.guid, 2);
        List(e).eventLoad(e);
        Assert.Equal(StateType.Active, e.stateType);
        Assert.Contains(w.Errors, x => x.Contains("type int"));
    }

    [Fact]
    public void OneEventAndItsTree_CanBeSavedAndLoadedAlone()
    {
        using var w = new StateWorld();
        var child = Ev("child");
        var top = Ev("top", child);
        var other = Ev("other");
        var list = List(top, other);
        top.stateType = child.stateType = other.stateType = StateType.Complete;
        list.AllEventSave(top);
        // Only the tree below top is written, although other is Complete and in the same list.
        Assert.False(w.Library.KeyExists(other.guid));
        top.stateType = child.stateType = StateType.NonActive;
        list.AllEventLoad(top);
        Assert.Equal(StateType.Complete, child.stateType);
        list.eventSave(other);
        other.stateType = StateType.NonActive;
        list.eventLoad(other);
        Assert.Equal(StateType.Complete, other.stateType);
    }
}
