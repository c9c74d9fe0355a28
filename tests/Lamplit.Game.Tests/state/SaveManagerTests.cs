/*
 * Checks how a save request becomes records on disk: what the background write captures, what
 * happens to requests made while it runs, and how a load copes with absent, mismatched or corrupt
 * data. A typical test builds a Game, changes its events and item, calls save() and reads the
 * result back through a new SaveLibrary, so that memory and disk can be told apart. The gate
 * decides when a write may go on: it is reset before save() to hold the write and set to let it
 * finish. Frames have to be stepped while waiting, since a remembered request is followed up
 * between frames.
 */
using static Lamplit.Game.Tests.State.StateWorld;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.State;

public class SaveManagerTests
{
    /// <summary>A game with a three-event sequence and one item under a save manager whose writes can be held back.</summary>
    private sealed class Game : IDisposable
    {
        public readonly StateWorld World;
        public readonly EventAsset Root, A, B, C;
        public readonly ItemAsset Key;
        public readonly EventContentAsset Events;
        public readonly ItemContentAsset Items;
        public readonly SaveManager Manager;
        /// <summary>
        /// Starts open, so writes run freely until a test resets it. The reset has to come before
        /// save(), or the write may already be past the hook.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(true);

        /// <summary>
        /// Passing another game's folder makes this game read that game's save. The assets still
        /// get guids of their own, so TakeGuidsOf must run before load() if the records are to
        /// match.
        /// </summary>
        public Game(string? folder = null)
        {
            World = new StateWorld(folder);
            (A, B, C) = (Ev("a"), Ev("b"), Ev("c"));
            Root = Ev("root", A, B, C);
            Key = Item("key");
            Events = List(Root);
            Items = StateWorld.Items(Key);
            Manager = World.Manager(Events, Items);
            // Runs as a write starts and blocks it while the gate is reset. The ten-second limit
            // lets a write go on even if a test fails to open the gate.
            Manager.WriteStarting = () => Gate.Wait(TimeSpan.FromSeconds(10));
        }

        /// <summary>Gives this game's assets the guids of <paramref name="g"/>'s, as content files would.</summary>
        public void TakeGuidsOf(Game g) =>
            (Root.guid, A.guid, B.guid, C.guid, Key.guid) = (g.Root.guid, g.A.guid, g.B.guid, g.C.guid, g.Key.guid);

        /// <summary>
        /// Both flags are needed: between the end of one write and the start of its follow-up
        /// IsSaving can be false while a request is still remembered.
        /// </summary>
        public void WaitForSaves() => RunUntil(() => !Manager.IsSaving && !Manager.HasRemembered);

        /// <summary>Steps frames (the save thread runs in real time) until the condition holds.</summary>
        public void RunUntil(Func<bool> done)
        {
            // A real-time deadline turns a save that never ends into a failed assertion instead of
            // a hung run.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!done())
            {
                Assert.True(DateTime.UtcNow < until, "timed out");
                World.Host.Step();
                Thread.Sleep(1);
            }
        }

        /// <summary>What a fresh run would load from the disk now.</summary>
        public (StateType root, StateType a, StateType b, int key) OnDisk()
        {
            // A new library reads what was written to the folder, not state held by the running
            // game's own library.
            var lib = new SaveLibrary(World.Folder);
            // An absent record gives -1 here and for the item's num, so a key that was never
            // written is not mistaken for an item saved with num 0.
            StateType S(EventAsset e) => lib.KeyExists(e.guid) ? StateOf(lib.LoadString(e.guid)) : (StateType)(-1);
            int num = lib.KeyExists(Key.guid) ? System.Text.Json.JsonDocument.Parse(lib.LoadString(Key.guid)).RootElement.GetProperty("num").GetInt32() : -1;
            return (S(Root), S(A), S(B), num);
        }

        private static StateType StateOf(string json) =>
            (StateType)System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("stateType").GetInt32();

        public void Dispose()
        {
            // The gate opens before the world is disposed, so a write still held by a failed test
            // is released first.
            Gate.Set();
            World.Dispose();
        }
    }

    [Fact]
    public void TheFirstSave_LogsOnlyTheStartLine_AndWritesEveryContentAsset()
    {
        using var g = new Game();
        g.Events.activeEvent(g.Root);
        g.Key.add(2);
        g.Manager.save();
        // Read before any frame is stepped, so only what save() itself logged can be there.
        var line = Assert.Single(g.World.Infos);
        // With the gate open the write may or may not be over when the line is logged, so both
        // values are accepted. Where the gate holds the write, the value has to be True.
        Assert.True(line is "saveThread2:True" or "saveThread2:False", line);
        g.WaitForSaves();
        // Activating the root of a sequence activates its first child only: root and a are Active,
        // while b waits for a to complete.
        Assert.Equal((StateType.Active, StateType.Active, StateType.NonActive, 2), g.OnDisk());
        Assert.Empty(g.World.Errors);
    }

    [Fact]
    public void TheRecordsAreTakenWhenTheSaveIsAsked_NotWhenTheThreadWrites()
    {
        using var g = new Game();
        g.Gate.Reset();
        g.Events.activeEvent(g.Root);
        g.Manager.save();
        g.Events.completeEvent(g.A, false); // after the request: not part of this save
        g.Key.add(1);
        g.Gate.Set();
        g.RunUntil(() => !g.Manager.IsSaving);
        // In memory a is now Complete and the item has num 1, yet the disk shows a Active and num
        // 0, because the records were fixed at the call to save().
        Assert.Equal((StateType.Active, StateType.Active, StateType.NonActive, 0), g.OnDisk());
    }

    [Fact]
    public void ARequestDuringASave_IsDroppedWithItsLine_ThenFollowedUpWithTheLatestState()
    {
        using var g = new Game();
        g.Gate.Reset();
        g.Events.activeEvent(g.Root);
        g.Manager.save();
        g.Events.completeEvent(g.A, false);
        // The gate still holds the first write, so this call starts no second one. It is only
        // remembered.
        g.Manager.save();
        Assert.Equal("saveThread1:True", g.World.Infos[^1]);
        Assert.True(g.Manager.HasRemembered);
        g.Events.completeEvent(g.B, false); // a change after the dropped request, with no request of its own
        g.Key.add(5);
        // Gives a follow-up three frames in which it could wrongly start beside the held write.
        g.World.Host.Run(3);
        Assert.True(g.Manager.IsSaving); // still held: no follow-up yet

        g.Gate.Set();
        g.WaitForSaves();
        // The follow-up takes its records when it starts, not when the dropped request was made.
        // That is why b is Complete and the item has num 5, although both changed after that
        // request.
        Assert.Equal((StateType.Active, StateType.Complete, StateType.Complete, 5), g.OnDisk());
        Assert.Equal(new[] { "saveThread2:True", "saveThread1:True", "saveThread1:False" }, g.World.Infos.Take(3));
        // The gate is open by the time the follow-up starts, so its True or False depends on
        // timing and only the prefix is checked.
        Assert.StartsWith("saveThread2:", g.World.Infos[3]);
        Assert.Equal(4, g.World.Infos.Length);
    }

    [Fact]
    public void OnQuit_ARunningSaveIsAwaited_AndARememberedOneWritten()
    {
        using var g = new Game();
        g.Gate.Reset();
        g.Manager.save();
        g.Key.add(3);
        g.Manager.save(); // dropped, remembered
        g.Key.add(4);
        // NotifyQuitting blocks this thread while it waits for the held write, so another thread
        // has to open the gate. The 100 ms delay makes it likely that the quit is already waiting
        // by then.
        var release = new Thread(() => { Thread.Sleep(100); g.Gate.Set(); });
        release.Start();
        g.World.Runtime.NotifyQuitting();
        // No frame is stepped after the quit, so both flags must have been cleared inside
        // NotifyQuitting itself.
        Assert.False(g.Manager.IsSaving);
        Assert.False(g.Manager.HasRemembered);
        // 3 + 4: the remembered save also holds the amount added after the dropped request.
        Assert.Equal(7, g.OnDisk().key);
        release.Join();
    }

    [Fact]
    public void WhenTheManagerGoesAway_ARememberedSaveIsStillWritten()
    {
        using var g = new Game();
        g.Gate.Reset();
        g.Manager.save();
        g.Key.add(9);
        g.Manager.save();
        g.Gate.Set();
        // No frame runs between the dropped request and this call, so the follow-up can only come
        // from the destruction. The gate was opened first so that the destruction does not have to
        // wait for it.
        g.World.Runtime.DestroyNow(g.Manager.SceneObject);
        Assert.Equal(9, g.OnDisk().key);
    }

    [Fact]
    public void AManagerOnAnInactiveObject_StillWritesARememberedSaveOnQuit()
    {
        using var w = new StateWorld();
        var item = Item("i");
        var scene = new Scene("game");
        var holder = scene.CreateObject("Managers");
        // Deactivated before the scene is added, so the manager never becomes active in this test.
        // It still has to save when asked and respond to the quit.
        holder.SetActive(false);
        var manager = holder.AddComponent<SaveManager>();
        manager.ContentAssets = [Items(item)];
        w.Runtime.AddScene(scene);
        using var gate = new ManualResetEventSlim(false);
        manager.WriteStarting = () => gate.Wait(TimeSpan.FromSeconds(10));

        // The lookup has to find the manager although its object is inactive.
        Assert.Same(manager, SaveManager.Instance);
        manager.save();
        item.add(6);
        manager.save(); // dropped, remembered
        gate.Set();
        w.Host.Run(3);
        w.Runtime.NotifyQuitting();
        Assert.Equal("{\"guid\":\"" + item.guid + "\",\"possession\":true,\"num\":6}", new SaveLibrary(w.Folder).LoadString(item.guid));
    }

    [Fact]
    public void TheBackgroundBody_CalledWhileASaveIsWritten_DoesNothingButSaySo()
    {
        using var g = new Game();
        using var inWrite = new ManualResetEventSlim(false);
        g.Gate.Reset();
        // Replaces the usual hook with one that first signals that the write has begun, so the
        // direct call below is certain to overlap it.
        g.Manager.WriteStarting = () => { inWrite.Set(); g.Gate.Wait(TimeSpan.FromSeconds(10)); };
        g.Key.add(2);
        g.Manager.save();
        Assert.True(inWrite.Wait(TimeSpan.FromSeconds(10)));

        var direct = new Thread(g.Manager.AnotherThreadProcess);
        direct.Start();
        // Five seconds is shorter than the ten the gate can hold the write. A direct call that
        // waited for the running write would still be blocked here and fail the join.
        Assert.True(direct.Join(TimeSpan.FromSeconds(5)), "the direct call waited for the running write");
        Assert.Contains(g.World.Log, e => e.Level == LogLevel.Warning && e.Text.Contains("AnotherThreadProcess was called while a save is being written"));

        g.Gate.Set();
        g.WaitForSaves();
        // The direct call must not disturb the held write, which still delivers num 2.
        Assert.Equal(2, g.OnDisk().key);
        Assert.Empty(g.World.Errors);
    }

    public static TheoryData<string> OwnSaves => new() { "the event list", "one event tree", "the item list" };

    [Theory]
    [MemberData(nameof(OwnSaves))]
    public void AContentAssetSavedOnItsOwn_ReachesTheFileInOneWrite(string what)
    {
        using var w = new StateWorld();
        // With 500 records, an asset that wrote the file once per record would replace it many
        // times and leave a previous version beside it, which the directory check would catch.
        var events = Enumerable.Range(0, 500).Select(i => Ev("e" + i)).ToArray();
        var root = Ev("root", events);
        var list = List(root);
        var items = Items(Enumerable.Range(0, 500).Select(i => Item("i" + i, initialNum: i % 100)).ToArray());
        list.activeEvent(root);

        switch (what)
        {
            case "the event list": list.Save(); break;
            case "one event tree": list.AllEventSave(root); break;
            default: items.Save(); break;
        }

        // A fresh folder written once has no previous version beside the file.
        Assert.Equal(new[] { SaveLibrary.DefaultFileName }, Directory.GetFiles(w.Folder).Select(Path.GetFileName));
        var disk = new SaveLibrary(w.Folder);
        // The single file must also be complete: each item, or each child event and the root,
        // needs its key in it.
        if (what == "the item list") Assert.All(items.itemList, i => Assert.True(disk.KeyExists(i.guid)));
        else Assert.All(events.Append(root), e => Assert.True(disk.KeyExists(e.guid)));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void ContinueAndNewGame_LoadAndResetEveryContentAsset()
    {
        using var g = new Game();
        g.Events.activeEvent(g.Root);
        g.Events.completeEvent(g.A, false);
        g.Key.add(1);
        g.Manager.save();
        g.WaitForSaves();

        using var next = new Game(g.World.Folder);
        // Content built anew gets new guids, and records are found by guid. Without this the load
        // would match nothing.
        next.TakeGuidsOf(g);
        next.Manager.load();
        // Completing a moved the sequence on, so b was saved as Active and comes back so.
        Assert.Equal((StateType.Active, StateType.Complete, StateType.Active, 1), (next.Root.stateType, next.A.stateType, next.B.stateType, next.Key.num));
        next.Manager.Reset();
        Assert.Equal((StateType.NonActive, StateType.NonActive, 0), (next.Root.stateType, next.A.stateType, next.Key.num));
        Assert.Empty(next.World.Errors);
    }

    [Fact]
    public void ASaveFromAnotherContentVersion_LoadsWhatMatches_AndOneWarningNamesTheRest()
    {
        using var g = new Game();
        g.Events.activeEvent(g.Root);
        g.Events.completeEvent(g.A, false);
        g.Key.add(3);
        g.Manager.save();
        g.WaitForSaves();
        // The older version also had an event this version dropped.
        new SaveLibrary(g.World.Folder).Save("0d9a1c2e-0000-4000-8000-00000000dead", "{\"guid\":\"x\",\"stateType\":1}");

        using var next = new Game(g.World.Folder);
        (next.Root.guid, next.A.guid, next.Key.guid) = (g.Root.guid, g.A.guid, g.Key.guid);
        // b and c are new in this version (new guids): the save lacks them, and holds the old ones.
        next.Manager.load();
        Assert.Equal((StateType.Active, StateType.Complete, 3), (next.Root.stateType, next.A.stateType, next.Key.num));
        // The load restores records without advancing the sequence: b stays NonActive although the
        // loaded a is Complete.
        Assert.Equal((StateType.NonActive, StateType.NonActive), (next.B.stateType, next.C.stateType));
        // Three saved keys go unread: the dropped event and the old guids of b and c. They are
        // listed in ordinal order, so the expected text sorts them too, because guids differ from
        // run to run.
        var warning = Assert.Single(next.World.Log, e => e.Level == LogLevel.Warning).Text;
        Assert.True(warning.Contains(
            "3 saved key(s) that nothing in this game reads, left as they are: " +
            string.Join(", ", new[] { "0d9a1c2e-0000-4000-8000-00000000dead", g.B.guid, g.C.guid }.Order(StringComparer.Ordinal)) + ";",
            StringComparison.Ordinal), warning);
        Assert.Contains($"2 event(s) or item(s) not in the save, which keep the state they had before the load: b ({next.B.guid}), c ({next.C.guid})", warning);
        Assert.Empty(next.World.Errors);
    }

    [Fact]
    public void AMatchingSave_LoadsWithoutAWarning_AndALongMismatchIsCut()
    {
        using var g = new Game();
        g.Manager.save();
        g.WaitForSaves();
        using var same = new Game(g.World.Folder);
        same.TakeGuidsOf(g);
        same.Manager.load();
        // The baseline: with equal guids on both sides, nothing above Info may be logged.
        Assert.DoesNotContain(same.World.Log, e => e.Level != LogLevel.Info);

        var lib = new SaveLibrary(g.World.Folder);
        for (int i = 0; i < SaveManager.MismatchNamesShown + 5; i++) lib.Save($"old-{i:00}", "{}");
        using var other = new Game(g.World.Folder);
        other.TakeGuidsOf(g);
        other.Manager.load();
        var warning = Assert.Single(other.World.Log, e => e.Level == LogLevel.Warning).Text;
        Assert.Contains($"{SaveManager.MismatchNamesShown + 5} saved key(s)", warning);
        // The literal old-19 relies on MismatchNamesShown being 20: 25 keys are counted, old-00 to
        // old-19 are named and 5 are left over. Changing the constant means changing this text.
        Assert.True(warning.EndsWith("old-19 and 5 more", StringComparison.Ordinal), warning);
    }

    [Fact]
    public void LoadWithNoSaveFile_ChangesNothing_AndLogsNothing()
    {
        using var g = new Game();
        g.Key.add(2);
        g.Manager.load();
        // Without a file the load must not reset the item, which keeps the 2 it was given.
        Assert.Equal(2, g.Key.num);
        Assert.Empty(g.World.Log);
    }

    [Theory]
    [InlineData(new byte[] { 0x7b, 0x22, 0x66, 0x6f })] // truncated JSON
    [InlineData(new byte[] { 0x00, 0xff, 0x13, 0x37, 0x00 })] // garbage
    public void ABadSaveFile_LetsTheGameStart_WithTheErrorLogged_AndTheFileKeptAside(byte[] bytes)
    {
        using var g = new Game();
        File.WriteAllBytes(g.World.DefaultFile, bytes);
        g.Manager.load();
        Assert.Equal(StateType.NonActive, g.Root.stateType);
        var error = Assert.Single(g.World.Errors);
        Assert.Contains(g.World.DefaultFile, error);
        var aside = Assert.Single(Directory.GetFiles(g.World.Folder, "save.svd.corrupt-*"));
        // The copy set aside must hold the same bytes, so that nothing of the bad file is lost.
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        g.Events.activeEvent(g.Root);
        g.Manager.save();
        g.WaitForSaves();
        Assert.Equal(StateType.Active, g.OnDisk().root);
        // Still the one error from the load: saving after a bad file works normally and adds none.
        Assert.Single(g.World.Errors);
    }

    [Fact]
    public void AContentAssetThatFails_IsLogged_AndTheOthersAreStillSaved()
    {
        using var w = new StateWorld();
        var item = Item("i");
        item.add(1);
        // The failing asset is listed first, so the item is saved only if its exception does not
        // end the loop over the assets.
        var manager = w.Manager(new Failing(), Items(item));
        manager.save();
        // Finishes the write on the calling side, with no frames to step.
        manager.FinishSaves();
        Assert.True(new SaveLibrary(w.Folder).KeyExists(item.guid));
        Assert.Contains(w.Errors, e => e.Contains("broken") && e.Contains("Failing"));
        manager.load();
        manager.Reset();
        // One error for each of save, load and Reset. None of the three may let the exception
        // escape to the caller.
        Assert.Equal(3, w.Errors.Length);
    }

    [Fact]
    public void ASaveRequest_KeepsEachRecordWithItsFile_AndItsType()
    {
        using var w = new StateWorld();
        var mixed = new Mixed();
        var manager = w.Manager(mixed);
        manager.save();
        Assert.True(manager.FinishSaves());
        var lib = new SaveLibrary(w.Folder);
        // For k = 3 the number is in other.svd and the bool false is in the default file. For k =
        // 4 both are in the default file. Looking for each number in the opposite file as well
        // catches a record written to both.
        for (int k = 0; k < Mixed.Count; k++)
        {
            Assert.Equal(k, lib.LoadInt("n" + k, k % 3 == 0 ? "other.svd" : ""));
            Assert.Equal(k % 2 == 0, lib.LoadBool("b" + k));
            Assert.False(lib.KeyExists("n" + k, k % 3 == 0 ? "" : "other.svd"));
        }
        Assert.Equal("{\"guid\":\"g\",\"stateType\":1}", lib.LoadString("rec"));
        Assert.Empty(w.Errors);
    }

    // Writes many records of three types, some to a second file, interleaved.
    private sealed class Mixed : BaseContentAsset
    {
        public const int Count = 150;

        public override void Save()
        {
            for (int k = 0; k < Count; k++)
            {
                MySaveStore<int>.Save("n" + k, k, k % 3 == 0 ? "other.svd" : "");
                MySaveStore<bool>.Save("b" + k, k % 2 == 0, "");
                // Puts one record of a third type in the middle of the run, at k = 75, so a batch
                // that mixes up types or order would show.
                if (k == Count / 2) MySaveStore<SaveEvent>.Save("rec", new SaveEvent("g", EventAsset.StateType.Active), "");
            }
        }
    }

    private sealed class Failing : BaseContentAsset
    {
        public Failing() => Name = "Failing";
        public override void Save() => throw new InvalidOperationException("broken");
        public override void Load() => throw new InvalidOperationException("broken");
        public override void Reset() => throw new InvalidOperationException("broken");
    }
}
