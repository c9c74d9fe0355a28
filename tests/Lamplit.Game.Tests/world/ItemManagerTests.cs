/*
 * Checks ItemManager.addItem, which serves for both additions and removals, through its effects on
 * the count, possession, detail window, sound, saves and broadcasts. Zero or a positive amount is
 * announced with window and sound, while a negative one is applied quietly; both broadcast, and
 * saving depends on the last argument. The tests use a PlayWorld and read its records after a
 * single call. The quit test runs two worlds over one folder to prove that a late change reaches
 * the save.
 */
using static Lamplit.Game.Tests.State.StateWorld;

namespace Lamplit.Game.Tests.World;

public class ItemManagerTests
{
    [Theory]
    [InlineData(0, 0, 0, false)]      // nothing held, zero added: announced, still not possessed
    [InlineData(0, 1, 1, true)]
    [InlineData(999, 1, 999, true)]   // at the top: announced and saved, the count stays
    public void AnAddition_OpensTheWindowFirst_PlaysTheSound_Saves_AndRaises(int start, int add, int after, bool possessed)
    {
        var key = Item("key", initialNum: start, initialPossession: start > 0);
        using var w = new PlayWorld([], [key]);
        w.Start();
        // A count is not expected to be negative, so -1 still standing at the end means that the
        // window was never shown.
        int numWhenShown = -1;
        // The probe reads the count at the moment the window appears. Looking only after the call
        // could not tell whether the window opened before or after the change.
        w.Detail.detailObject!.AddComponent<Probe>().OnEnabled = () => numWhenShown = key.num;

        w.ItemManager.addItem(key, add, true);

        Assert.Same(key, w.Detail.ItemSO);
        Assert.True(w.Detail.detailObject.ActiveSelf);
        Assert.Equal(start, numWhenShown);
        // The count stops at 999, so 999 plus 1 stays 999. Adding zero to an item not held leaves
        // it not possessed.
        Assert.Equal((after, possessed), (key.num, key.possession));
        var shot = Assert.Single(w.Audio.OfKind(AudioEventKind.PlayOneShot));
        Assert.Same(w.PickUp, shot.Clip);
        Assert.Equal(0.5f, shot.Volume);
        Assert.Single(w.SaveLines);
        Assert.Equal(["items"], w.Raised);
    }

    [Fact]
    public void AnAdditionWithoutTheSaveFlag_IsNotSaved()
    {
        var key = Item("key");
        using var w = new PlayWorld([], [key]);
        w.Start();
        w.ItemManager.addItem(key, 1, false);
        Assert.Empty(w.SaveLines);
        Assert.Equal(1, key.num);
        Assert.Equal(["items"], w.Raised);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ARemoval_OpensNothing_PlaysNothing_IsSavedWhenAsked_AndRaises(bool save, int saves)
    {
        var key = Item("key", initialNum: 2, initialPossession: true);
        using var w = new PlayWorld([], [key]);
        w.Start();
        // Takes three from two, so the count must stop at 0 and not become -1.
        w.ItemManager.addItem(key, -3, save);
        Assert.Null(w.Detail.ItemSO);
        Assert.False(w.Detail.detailObject!.ActiveSelf);
        Assert.Empty(w.Audio.OfKind(AudioEventKind.PlayOneShot));
        Assert.Equal(saves, w.SaveLines.Length);
        // Possession stays true at a count of zero: it records that the item was once obtained,
        // not that any are left.
        Assert.Equal((0, true), (key.num, key.possession));
        Assert.Equal(["items"], w.Raised);
    }

    [Fact]
    public void AnItemUsedUpRightAfterAnEventSave_StaysUsedUpOnContinue_EvenWhenTheGameQuitsAtOnce()
    {
        // A memo accepts the key: the event manager completes its event and saves, then the key is consumed. The
        // game quits before any later change asks for a save.
        var folder = Directory.CreateTempSubdirectory("lamplit-items-").FullName;
        var door = Ev("door");
        var key = Item("key", initialNum: 1, initialPossession: true);
        using (var w = new PlayWorld([door], [key], folder))
        {
            w.Start();
            w.KeepFolder = true;
            w.EventManager.activeEvent(door, null);
            w.EventManager.completeEvent(door, null, false);
            // Lets the event's save finish while the key still counts 1. Only a later save can
            // then hold the 0 expected below.
            w.WaitForSaves();
            w.ItemManager.addItem(key, -1, true);
            // There is no wait after the removal, so quitting itself has to get the pending save
            // written before the world is disposed.
            w.Runtime.NotifyQuitting();
        }

        var door2 = Ev("door");
        door2.guid = door.guid;
        // The new key starts with a count of 1 again, so reading 0 after the load proves that the
        // value came from the save. The copied guid links it to the saved entry.
        var key2 = Item("key", initialNum: 1, initialPossession: true);
        key2.guid = key.guid;
        using var fresh = new PlayWorld([door2], [key2], folder);
        fresh.Start();
        fresh.Saves.load();
        Assert.Equal(EventAsset.StateType.Complete, door2.stateType);
        Assert.Equal((0, true), (key2.num, key2.possession));
    }

    [Fact]
    public void WithoutWindowSoundOrEvent_AnAdditionStillCountsAndSaves()
    {
        var key = Item("key");
        using var w = new PlayWorld([], [key]);
        w.ItemManager.GameEvent = null;
        w.ItemManager.ItemGetClip = null;
        // The window is destroyed before Start, so the manager has to work without one from the
        // beginning.
        w.Runtime.DestroyNow(w.Detail.SceneObject);
        w.Start();
        w.ItemManager.addItem(key, 2, true);
        Assert.Equal(2, key.num);
        Assert.Single(w.SaveLines);
        Assert.Empty(w.Audio.OfKind(AudioEventKind.PlayOneShot));
        // The missing window is reported as an error but does not stop the addition.
        Assert.Contains(w.Errors, e => e.StartsWith(nameof(ItemDetailUIScript), StringComparison.Ordinal));
    }

    /// <summary>Reports when its object is shown.</summary>
    private sealed class Probe : Behaviour
    {
        public Action? OnEnabled;
        protected override void OnEnable() => OnEnabled?.Invoke();
    }
}
