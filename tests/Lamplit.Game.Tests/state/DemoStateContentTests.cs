/*
 * Loads the demo's authored content from the repository and checks it with the game's own event
 * and item classes. One test walks the event trees for broken links and repeated guids, one plays
 * the first case and carries it through a save into a second world, and one reads the room names.
 * Each test loads through its own ContentLibrary, because playing changes the loaded assets
 * themselves. A change to the content files can therefore fail these tests without a change in
 * code.
 */
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.State;

/// <summary>The demo's events, items and global variables as authored in content/.</summary>
public class DemoStateContentTests
{
    /// <summary>
    /// Climbs from this source file's folder, as recorded at compile time, until a folder holds the
    /// solution file. If that path does not exist on the machine running the tests, the climb
    /// starts again from the folder of the test binaries.
    /// </summary>
    private static string RepoContent([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        foreach (var start in new[] { Path.GetDirectoryName(here), AppContext.BaseDirectory })
            for (var d = start is null ? null : new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Lamplit.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("the repository's content folder was not found above " + here);
    }

    /// <summary>
    /// Lists an event before its children, depth first. An event under two parents comes out twice,
    /// and a cycle would never end.
    /// </summary>
    private static IEnumerable<EventAsset> Tree(EventAsset e) => e.coEventList.SelectMany(Tree).Prepend(e);

    [Fact]
    public void TheEventTrees_AreLinkedBothWays_AndEveryGuidIsValidAndUnique()
    {
        using var w = new StateWorld();
        var content = new ContentLibrary(RepoContent(), GameSession.ContentTypes);
        var events = content.LoadAsset<EventContentAsset>("events/event_list.yaml");
        var items = content.LoadAsset<ItemContentAsset>("items/item_list.yaml");
        var all = events.EventList.SelectMany(Tree).ToList();

        foreach (var e in all)
            foreach (var c in e.coEventList) Assert.Same(e, c.parentEvent);
        foreach (var root in events.EventList) Assert.Null(root.parentEvent);
        // Every event file is reachable from the list.
        Assert.Equal(Directory.GetFiles(Path.Combine(content.RootDir, "events"), "*.yaml").Length - 1, all.Distinct().Count());

        // Events and items share one check, so an item may not reuse an event's guid. The events
        // are not made distinct first, so one listed under two parents fails here as well.
        var guids = all.Select(e => e.guid).Concat(items.itemList.Select(i => i.guid)).ToList();
        Assert.All(guids, g => Assert.True(Guids.IsValid(g), g));
        Assert.Equal(guids.Count, guids.Distinct().Count());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void TheFirstCase_PlaysThrough_AndItsProgressSurvivesASaveAndAContinue()
    {
        using var w = new StateWorld();
        var content = new ContentLibrary(RepoContent(), GameSession.ContentTypes);
        var events = content.LoadAsset<EventContentAsset>("events/event_list.yaml");
        var items = content.LoadAsset<ItemContentAsset>("items/item_list.yaml");
        // Relies on the library returning the same object for the same path: the states read below
        // are those that activeEvent and completeEvent changed.
        EventAsset E(string name) => content.LoadAsset<EventAsset>($"events/{name}.yaml");
        var dark = E("case1_dark_lamp");
        Assert.Equal(StateType.Active, dark.stateType);
        Assert.Equal(StateType.Active, E("trust_oskar").stateType);

        // The opening talk activates the arrival, which completes at once and starts the next step.
        events.activeEvent(E("case1_arrival"));
        Assert.Equal((StateType.Complete, StateType.Active), (E("case1_arrival").stateType, E("case1_hear_mina").stateType));
        Assert.True(events.completeEvent(E("case1_hear_mina"), false));
        var search = E("case1_search_house");
        Assert.True(search.coEventIsParallel);
        Assert.All(search.coEventList, c => Assert.Equal(StateType.Active, c.stateType));
        // Nothing completes the search directly; finishing its last clue does, and that in turn
        // activates the chest.
        foreach (var clue in search.coEventList) events.completeEvent(clue, false);
        Assert.Equal((StateType.Complete, StateType.Active), (search.stateType, E("case1_open_chest").stateType));
        content.LoadAsset<ItemAsset>("items/brass_key.yaml").add(1);

        var manager = w.Manager(events, items);
        // The save must have finished before the second world reads the folder, hence the wait on
        // IsSaving after FinishSaves.
        manager.save();
        manager.FinishSaves();
        Assert.True(SpinUntil(() => !manager.IsSaving));

        // A new run from the same content continues where this one stopped.
        using var next = new StateWorld(w.Folder);
        // A fresh library gives assets in their authored state, so the progress seen below can
        // only have come from the save.
        var content2 = new ContentLibrary(RepoContent(), GameSession.ContentTypes);
        var events2 = content2.LoadAsset<EventContentAsset>("events/event_list.yaml");
        var items2 = content2.LoadAsset<ItemContentAsset>("items/item_list.yaml");
        next.Manager(events2, items2).load();
        Assert.Equal(StateType.Active, content2.LoadAsset<EventAsset>("events/case1_open_chest.yaml").stateType);
        Assert.Equal(1, content2.LoadAsset<ItemAsset>("items/brass_key.yaml").num);
        // An event that was not reached must stay inactive after the load.
        Assert.Equal(StateType.NonActive, content2.LoadAsset<EventAsset>("events/case2_talk_oskar.yaml").stateType);
        Assert.Empty(next.Errors);
    }

    [Fact]
    public void TheRoomNames_AreStringVariablesWithTheirValueAtLoad()
    {
        using var w = new StateWorld();
        var content = new ContentLibrary(RepoContent(), GameSession.ContentTypes);
        var names = new[] { "room_parlour", "room_study", "room_lamp_room" }
            .Select(n => content.LoadAsset<GlobalVariableStringAsset>($"variables/{n}.yaml")).ToList();
        Assert.Equal(new[] { "Parlour", "Study", "Lamp room" }, names.Select(v => v.value));
        Assert.All(names, v => Assert.True(Guids.IsValid(v.guid)));
    }

    /// <summary>
    /// Polls about once a millisecond for at most ten seconds. On a timeout it returns false, so
    /// the caller's assertion fails instead of the test hanging. The condition is asked once more
    /// at the end, so one that comes true at the deadline still counts.
    /// </summary>
    private static bool SpinUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until) Thread.Sleep(1);
        return done();
    }
}
