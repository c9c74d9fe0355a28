/*
 * Compares two ways of writing the same content: a save request, which copies records kept up to
 * date by setters, and a direct Save() on each content asset, which walks the events and items.
 * SaveBothWays runs one after the other into separate new folders and returns both as key-to-JSON
 * dictionaries. One test takes a single Game through a long chain of changes and compares after
 * each. The others cover assets shared between lists, and changes or loads that happen while a
 * write is held back.
 */
using static Lamplit.Game.Tests.State.StateWorld;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.State;

/// <summary>
/// A save request copies records that the events' and items' setters keep up to date. Whatever happens to the
/// content, what a request writes must be what a walk of every event and item writes at that moment.
/// </summary>
public class SaveRequestRecordsTests
{
    private sealed class Game : IDisposable
    {
        public readonly StateWorld World = new();
        public readonly EventAsset A, B, B1, B2, C, D, Root1, Root2;
        public readonly ItemAsset K1, K2, K3;
        public readonly EventContentAsset Events;
        public readonly ItemContentAsset Items;
        public readonly SaveManager Manager;
        /// <summary>
        /// SaveBothWays adds two folders per call, the request's and then the walk's, so right
        /// after a call [^2] is the request's folder. They are deleted in Dispose.
        /// </summary>
        public readonly List<string> Folders = new();
        /// <summary>
        /// Folder of an earlier request, kept by one step so that a later step can load it.
        /// </summary>
        public string? Saved;

        public Game()
        {
            (A, B1, B2, C, D) = (Ev("a"), Ev("b1"), Ev("b2"), Ev("c"), Ev("d"));
            // The parallel node inside the sequence: b1 and b2 run side by side under it, between
            // a and c.
            B = Par("b", B1, B2);
            Root1 = Ev("root1", A, B, C);
            Root2 = Ev("root2", D);
            (K1, K2, K3) = (Item("k1", initialNum: 1), Item("k2"), Item("k3", initialPossession: true));
            Events = List(Root1, Root2);
            Items = StateWorld.Items(K1, K2, K3);
            Manager = World.Manager(Events, Items);
        }

        public string NewFolder()
        {
            var f = Directory.CreateTempSubdirectory("lamplit-records-").FullName;
            Folders.Add(f);
            // Redirects later saves and loads of this world to the new folder, so each result
            // starts out empty.
            World.Runtime.PersistentDataPath = f;
            return f;
        }

        /// <summary>Every record in the default file of a folder.</summary>
        public static Dictionary<string, string> OnDisk(string folder)
        {
            var lib = new SaveLibrary(folder);
            return lib.Keys().ToDictionary(k => k, k => lib.LoadString(k), StringComparer.Ordinal);
        }

        /// <summary>What a save request writes, into a fresh folder, and what the walk of each content asset writes, into another.</summary>
        public (Dictionary<string, string> request, Dictionary<string, string> walk) SaveBothWays(params BaseContentAsset[] walked)
        {
            var requested = NewFolder();
            Manager.save();
            var until = DateTime.UtcNow.AddSeconds(10);
            // An earlier write may still be running, in which case this request was only
            // remembered. Waiting for both flags makes sure its follow-up has reached the first
            // folder before the path changes.
            while (Manager.IsSaving || Manager.HasRemembered)
            {
                Assert.True(DateTime.UtcNow < until, "timed out");
                World.Host.Step();
                Thread.Sleep(1);
            }
            var direct = NewFolder();
            // With no arguments it walks the two assets the manager starts with. A test that
            // changes ContentAssets has to pass the same list here, or the two results cover
            // different content.
            foreach (var asset in walked.Length > 0 ? walked : [Events, Items]) asset.Save();
            return (OnDisk(requested), OnDisk(direct));
        }

        public void Dispose()
        {
            World.Dispose();
            // The world goes first, so its files are no longer in use when the folders are
            // deleted. A folder that still cannot be removed does not fail the test.
            foreach (var f in Folders)
                try { Directory.Delete(f, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The steps run in order on one Game and build on each other, so moving or removing one
    /// changes the state that later ones start from. For example, the reset step stores the folder
    /// of the step before it, where k1 stands at 1 + 4 + 1 = 6, and the load step brings that state
    /// back after everything was reset. Several steps bypass the methods and edit fields, guids or
    /// lists directly, since those changes must reach the records as well.
    /// </summary>
    private static readonly (string step, Action<Game> change)[] Steps =
    [
        ("nothing changed yet", _ => { }),
        ("events activated and completed", g => { g.Events.activeEvent(g.Root1); g.Events.completeEvent(g.A, false); g.Events.activeEvent(g.Root2); }),
        ("items added, taken and written directly", g => { g.K1.add(4); g.K2.add(1); g.K2.add(-1); g.K3.num = 7; g.K3.possession = false; }),
        ("a parallel child completed", g => g.Events.completeEvent(g.B1, false)),
        ("more changes between two requests than are listed one by one", g => { for (int i = 0; i < 70; i++) g.K2.add(1); g.Events.completeEvent(g.B2, false); }),
        ("one change after them", g => g.K1.add(1)),
        ("one tree reset, one event set directly", g => { g.Saved = g.Folders[^2]; g.Events.AllReset(g.Root2); g.C.stateType = StateType.Failed; }),
        ("everything reset", g => g.Manager.Reset()),
        ("a save loaded back", g => { g.World.Runtime.PersistentDataPath = g.Saved!; g.Manager.load(); }),
        ("an event's guid renewed", g => g.B2.ResetGuid()),
        ("an item's guid written directly", g => g.K2.guid = "00000000-0000-4000-8000-0000000000c2"),
        ("an event made invalid", g => g.B.valid = false),
        ("an event made valid again and completed", g => { g.B.valid = true; g.Events.completeEvent(g.B2, true); }),
        ("a root not saved", g => g.Root2.save = false),
        ("an event added to a tree, then completed", g =>
        {
            var e = Ev("late");
            e.parentEvent = g.C;
            // Added straight to the child list, so the records have to notice an event that was
            // not there when they were built.
            g.C.coEventList.Add(e);
            g.Manager.save(); // the records copied before the new event was seen
            g.Events.completeEvent(e, true);
        }),
        ("an event destroyed", g => g.World.Runtime.DestroyNow(g.A)),
        ("an item taken out of the list, then changed", g => { g.Items.itemList.Remove(g.K1); g.K1.add(3); g.K3.add(2); }),
        ("an item listed twice", g => { g.Items.itemList.Add(g.K3); g.K3.add(1); }),
        ("the second listing gone again", g => { g.Items.itemList.RemoveAt(g.Items.itemList.Count - 1); g.K3.add(1); }),
        ("the item back in the list", g => { g.Items.itemList.Insert(0, g.K1); g.K1.add(1); }),
        ("a root added", g => { g.Events.EventList.Add(Ev("root3", Ev("e"))); g.Root2.save = true; }),
    ];

    [Fact]
    public void ARequest_WritesWhatAWalkWrites_AfterEveryKindOfChange()
    {
        using var g = new Game();
        foreach (var (step, change) in Steps)
        {
            change(g);
            var (request, walk) = g.SaveBothWays();
            // Two empty results would also be equal, so the walk must have written something for
            // the comparison to count.
            Assert.True(walk.Count > 0, step);
            // Compares in both directions: keys the request lacks or holds with another value, and
            // keys that only the request wrote, such as a record left over from a removed item.
            var wrong = walk.Where(kv => !request.TryGetValue(kv.Key, out var v) || v != kv.Value).Select(kv => $"{kv.Key}: walk {kv.Value}, request {request.GetValueOrDefault(kv.Key) ?? "nothing"}")
                .Concat(request.Keys.Except(walk.Keys).Select(k => $"{k}: only in the request"))
                .ToList();
            Assert.True(wrong.Count == 0, $"after '{step}': {string.Join("; ", wrong)}");
        }
        Assert.Empty(g.World.Errors);
    }

    [Fact]
    public void AnEventInTwoLists_AndAnItemInTwoItemLists_AreWrittenByBoth()
    {
        using var g = new Game();
        var otherEvents = List(g.B);
        var otherItems = Items(g.K2);
        g.Manager.ContentAssets = [g.Events, g.Items, otherEvents, otherItems];
        // Saves once before the changes, so the records shared by two lists already exist and have
        // to be updated, not just built for the first time.
        g.SaveBothWays(g.Events, g.Items, otherEvents, otherItems);
        g.Events.activeEvent(g.Root1);
        g.Events.completeEvent(g.A, false);
        g.K2.add(2);
        var (request, walk) = g.SaveBothWays(g.Events, g.Items, otherEvents, otherItems);
        Assert.Equal(walk, request);
        // Completing a makes b, the next in root1's sequence, Active, which is stored as 1.
        Assert.Contains("\"stateType\":1", request[g.B.guid]);
        Assert.Contains("\"num\":2", request[g.K2.guid]);
    }

    [Fact]
    public void AListChangedWhileASaveIsWritten_WritesNothingStale_AndTheNextFrameSavesAgain()
    {
        using var g = new Game();
        // Gets the records prepared, so the list edit below makes existing ones out of date.
        g.SaveBothWays();
        using var gate = new ManualResetEventSlim(false);
        g.Manager.WriteStarting = () => gate.Wait(TimeSpan.FromSeconds(10));
        var folder = g.NewFolder();
        g.Events.activeEvent(g.Root1);
        g.Manager.save();
        var late = Ev("late");
        // Changes the tree while the write is held, so the prepared records no longer fit the
        // content.
        g.Root2.coEventList.Add(late);
        late.parentEvent = g.Root2;
        g.Events.completeEvent(g.A, false);
        gate.Set();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (g.Manager.IsSaving || g.Manager.HasRemembered)
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            g.World.Host.Step();
            Thread.Sleep(1);
        }
        Assert.Contains(g.World.Infos, l => l.Contains("changed since the records were prepared"));
        var disk = Game.OnDisk(folder);
        Assert.True(disk.ContainsKey(late.guid));
        // Unlike a plain held save, which keeps the state at the request, this one is taken again:
        // a was Active when save() was called but is stored as 2, Complete.
        Assert.Contains("\"stateType\":2", disk[g.A.guid]); // the state of the frame that took the records again
        Assert.Empty(g.World.Errors);
    }

    [Fact]
    public void ALoadWhileASaveIsWritten_LeavesThatSaveItsRecords_AndTheNextRequestWritesTheLoadedState()
    {
        using var g = new Game();
        g.Events.activeEvent(g.Root1);
        g.K1.add(2);
        var (first, _) = g.SaveBothWays(); // K1 at 3, Root1 and A active
        // The request's folder of that first save, with k1 at 1 + 2 = 3.
        var saved = g.Folders[^2];

        using var gate = new ManualResetEventSlim(false);
        g.Manager.WriteStarting = () => gate.Wait(TimeSpan.FromSeconds(10));
        var held = g.NewFolder();
        g.Events.completeEvent(g.A, false);
        g.K1.add(5);
        g.Manager.save(); // K1 at 8, A complete, held back
        // Points the load at the first save while the held write still belongs to the other
        // folder. The gate opens only after the load, so the two are sure to overlap.
        g.World.Runtime.PersistentDataPath = saved;
        g.Manager.load(); // back to K1 at 3 while the write waits
        gate.Set();
        // Put back before the save is finished, so the path again names the folder this save was
        // asked for.
        g.World.Runtime.PersistentDataPath = held;
        g.Manager.FinishSaves();
        g.Manager.WriteStarting = null;
        // The load set k1 back to 3 in memory, but the waiting write keeps the 8 it was given at
        // the request.
        Assert.Contains("\"num\":8", Game.OnDisk(held)[g.K1.guid]);
        Assert.Contains("\"stateType\":2", Game.OnDisk(held)[g.A.guid]);

        var (request, walk) = g.SaveBothWays();
        Assert.Equal(walk, request);
        // The next request must follow the load and write k1 exactly as the first save had it, not
        // the 8 that was written in between.
        Assert.Equal(first[g.K1.guid], request[g.K1.guid]);
        Assert.Empty(g.World.Errors);
    }
}
