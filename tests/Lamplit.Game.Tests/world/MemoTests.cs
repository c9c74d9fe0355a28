/*
 * Exercises MemoAsset directly through checkItem and memoItemCount, then the memo screen and the
 * item detail window that passes items to the open memo. Apart from the counting test, each test
 * builds events and items, hands them to a MemoWorld (often by way of Door), calls Start to run
 * the first frame, and only then acts. Results are read from the assets' own state and from what
 * MemoWorld records: callback notes in call order, log lines, played clips and talks that were
 * requested but not found.
 */
using static Lamplit.Game.Tests.State.StateWorld;
using StateType = EventAsset.StateType;
using EntryType = MemoAsset.EventType;

namespace Lamplit.Game.Tests.World;

/// <summary>Memos: what offering an item does, the memo screen that shows them, and the item window's use button.</summary>
public class MemoTests
{
    /// <summary>A case [A, B] whose A is active, a key and a coin, and a door memo taking the key (completing A, used up) and the coin.</summary>
    private sealed class Door : IDisposable
    {
        /// <summary>
        /// Root has no initializer because a field initializer cannot refer to the instance fields
        /// A and B; the constructor builds it from them.
        /// </summary>
        public readonly EventAsset A = Ev("A"), B = Ev("B"), Root;
        /// <summary>
        /// The tests rely on these starting counts: one key, so a single use empties it; two coins,
        /// so two offers reach 0; one stone, which the memo does not list and so must stay at 1.
        /// </summary>
        public readonly ItemAsset Key = Item("key", initialNum: 1, initialPossession: true), Coin = Item("coin", 2, true), Stone = Item("stone", 1, true);
        public readonly MemoWorld M;
        public readonly MemoAsset Memo;

        public Door()
        {
            Root = Ev("root", A, B);
            M = new MemoWorld([Root], [Key, Coin, Stone]);
            Memo = MemoWorld.Memo("door",
                new MemoAsset.MemoItem { itemSO = Key, reduceItem = true, eventSO = A, eventType = EntryType.COMPLETE, talkMessage = "opened" },
                new MemoAsset.MemoItem { itemSO = Coin, reduceItem = true });
            // Start comes before the activation: it runs the managers' first frame and moves the
            // log mark, so whatever the activation logs is visible to the tests. Without the
            // activation A would not be active and the key entry could not complete it.
            M.Start();
            M.W.EventManager.activeEvent(Root, null);
        }

        public void Dispose() => M.Dispose();
    }

    [Fact]
    public void TheAcceptedKey_CompletesItsEvent_RefreshesTheScene_AndIsUsedUp_OnceOnly()
    {
        using var d = new Door();
        Assert.True(d.Memo.checkItem(d.Key));
        // The memo names only A; B is active because completing A moves the case on to its next
        // child.
        Assert.Equal((StateType.Complete, StateType.Active), (d.A.stateType, d.B.stateType));
        Assert.Equal(0, d.Key.num);
        Assert.Contains("reset position", d.M.W.Infos);
        Assert.Equal(["opened"], d.M.MissingTalks); // the entry's talk goes with the change

        d.Key.add(1); // another key: the event is complete, so the memo refuses it and it is kept
        Assert.False(d.Memo.checkItem(d.Key));
        Assert.Equal(1, d.Key.num);

        Assert.False(d.Memo.checkItem(d.Stone)); // not listed
        Assert.Equal(1, d.Stone.num);
        Assert.Empty(d.M.Errors);
    }

    [Fact]
    public void AnEntryWithoutAnEvent_TakesItsItemEveryTime()
    {
        using var d = new Door();
        Assert.True(d.Memo.checkItem(d.Coin));
        // This entry has no eventSO, so no event state can refuse a second offer: the coins go
        // from 2 to 1 to 0.
        Assert.True(d.Memo.checkItem(d.Coin));
        Assert.Equal(0, d.Coin.num);
    }

    // An entry's item is used up only when its event really moved. The event manager accepts the completion of an
    // event that has not started (cue, save, broadcast) while the event stays where it was.
    [Theory]
    [InlineData(StateType.NonActive, EntryType.COMPLETE, false, StateType.NonActive)]
    [InlineData(StateType.Active, EntryType.COMPLETE, true, StateType.Complete)]
    [InlineData(StateType.Complete, EntryType.COMPLETE, false, StateType.Complete)]
    [InlineData(StateType.Failed, EntryType.COMPLETE, false, StateType.Failed)]
    [InlineData(StateType.NonActive, EntryType.ACTIVE, true, StateType.Active)]
    [InlineData(StateType.Active, EntryType.ACTIVE, false, StateType.Active)]
    public void TheItemIsUsedUp_OnlyWhenTheEntryMovedItsEvent(StateType before, EntryType kind, bool taken, StateType after)
    {
        var e = Ev("E");
        var gem = Item("gem", 1, true);
        using var m = new MemoWorld([e], [gem]);
        var memo = MemoWorld.Memo("altar", new MemoAsset.MemoItem { itemSO = gem, reduceItem = true, eventSO = e, eventType = kind });
        m.Start();
        // Set directly, not through the event manager, so that each row starts in exactly its own
        // state, whichever transitions the manager would accept.
        e.stateType = before;

        Assert.Equal(taken, memo.checkItem(gem));
        // Return value, item count and scene refresh must agree. For NonActive with COMPLETE,
        // checkItem returns false, the event stays NonActive, the gem count stays 1 and no refresh
        // is logged; for Active it returns true, the event becomes Complete and the count drops to
        // 0.
        Assert.Equal((after, taken ? 0 : 1), (e.stateType, gem.num));
        Assert.Equal(taken, m.W.Infos.Contains("reset position"));
    }

    [Fact]
    public void TwoEntriesForOneItem_OnlyTheFirstIsEverUsed()
    {
        var first = Ev("first", false, [], StateType.Complete);
        var second = Ev("second", false, [], StateType.Active);
        var gem = Item("gem", 1, true);
        using var m = new MemoWorld([first, second], [gem]);
        var memo = MemoWorld.Memo("twice",
            new MemoAsset.MemoItem { itemSO = gem, eventSO = first, eventType = EntryType.COMPLETE },
            new MemoAsset.MemoItem { itemSO = gem, eventSO = second, eventType = EntryType.COMPLETE });
        m.Start();
        // The search stops at the first entry whose item matches, even when that entry refuses.
        // The first event is already complete, so the offer fails, although the second entry alone
        // would have completed its active event. Entry order therefore matters.
        Assert.False(memo.checkItem(gem));
        Assert.Equal(StateType.Active, second.stateType);
    }

    [Fact]
    public void OpenEntries_AreThoseWithoutAnEventOrWhoseEventIsNotComplete()
    {
        var done = Ev("done", false, [], StateType.Complete);
        var going = Ev("going", false, [], StateType.Active);
        var gem = Item("gem");
        var memo = MemoWorld.Memo("m",
            new MemoAsset.MemoItem { itemSO = gem, eventSO = done },
            new MemoAsset.MemoItem { itemSO = gem, eventSO = going },
            new MemoAsset.MemoItem { itemSO = gem });
        // Passing false counts all three entries; passing true leaves out the one whose event is
        // complete, giving 2. Once the other event completes too, only the entry without an event
        // remains, giving 1.
        Assert.Equal((3, 2), (memo.memoItemCount(false), memo.memoItemCount(true)));
        going.stateType = StateType.Complete;
        Assert.Equal(1, memo.memoItemCount(true));
        Assert.Equal(0, MemoWorld.Memo("all done", new MemoAsset.MemoItem { itemSO = gem, eventSO = done }).memoItemCount(true));
    }

    [Fact]
    public void OpeningAMemoOverAnother_EndsThePreviousCallerFirst_AndTheItemButtonFollowsTheMemo()
    {
        using var d = new Door();
        Assert.False(d.M.Screen.SceneObject.ActiveSelf); // closed from its first frame
        d.M.Notes.Clear();
        d.M.Screen.setMemo(d.Memo, null, d.M.Note("start door"), d.M.Note("end door"));
        Assert.True(d.M.Screen.on);
        Assert.True(d.M.Screen.SceneObject.ActiveSelf);
        Assert.Equal(("door title", "door text"), (d.M.Title.text, d.M.Text.text));
        Assert.True(d.M.ItemButton.SceneObject.ActiveSelf);
        Assert.Contains(d.M.Show, d.M.W.Played(AudioEventKind.PlayOneShot));

        var note = MemoWorld.Memo("note");
        d.M.Screen.setMemo(note, null, d.M.Note("start note"), d.M.Note("end note"));
        // Opening the second memo closes the first before anything of the new one runs: the old
        // end callback, the close event, the new start callback, then the open event. A caller's
        // end callback can thus undo its set-up before the next caller begins.
        Assert.Equal(["start door", "opened", "end door", "closed", "start note", "opened"], d.M.Notes);
        // This memo has no entries, so there is nothing to offer an item to and the button is
        // hidden.
        Assert.False(d.M.ItemButton.SceneObject.ActiveSelf);
        Assert.Equal("note title", d.M.Title.text);

        d.M.Screen.offUI();
        Assert.False(d.M.Screen.on);
        Assert.False(d.M.Screen.SceneObject.ActiveSelf);
        // The end callback runs before the close event, so it is the last note but one, followed
        // by "closed".
        Assert.Equal("end note", d.M.Notes[^2]);
    }

    [Fact]
    public void AHiddenPanel_IsShownAgain_WhenTheNextMemoOpens()
    {
        using var d = new Door();
        d.M.Screen.setMemo(d.Memo, null, null, null);
        d.M.Screen.hideUI();
        // Hiding is not closing: on stays true while the panel is transparent and lets the pointer
        // through, and the label names the opposite action.
        Assert.Equal((0f, false, "SHOW", true), (d.M.Panel.alpha, d.M.Panel.blocksPointer, d.M.HideLabel.text, d.M.Screen.on));
        // Closed while still hidden, so the next setMemo has to restore the panel itself.
        d.M.Screen.offUI();
        d.M.Screen.setMemo(MemoWorld.Memo("note"), null, null, null);
        Assert.Equal((1f, true, "HIDE", false), (d.M.Panel.alpha, d.M.Panel.blocksPointer, d.M.HideLabel.text, d.M.Screen.hide));
    }

    public enum Offer { NoMemoOpen, Refused, Accepted }

    [Theory]
    [InlineData(Offer.NoMemoOpen, "item_none01", "not UseItem", 1)]
    [InlineData(Offer.Refused, "item_none02", "UseItem", 1)]
    [InlineData(Offer.Accepted, null, "UseItem", 0)]
    public void TheUseButton_OffersTheShownItemToTheOpenMemo_OrSaysItCannotBeUsedHere(Offer offer, string? talk, string log, int keysLeft)
    {
        using var d = new Door();
        // With its event already complete, the key entry refuses the key even though the memo
        // lists it.
        if (offer == Offer.Refused) d.A.stateType = StateType.Complete;
        if (offer != Offer.NoMemoOpen) d.M.Screen.setMemo(d.Memo, d.M.NoteList("added"), null, null);
        d.M.W.Detail.setDetail(d.Key);
        // Cleared after the memo and the item window are open, so only sounds and notes caused by
        // useItem are checked below.
        d.M.W.Audio.Clear();
        d.M.Notes.Clear();

        d.M.W.Detail.useItem();

        Assert.False(d.M.W.Detail.detailObject!.ActiveSelf);
        // Matches a whole log line, not a part of one, so "not UseItem" does not satisfy a row
        // that expects "UseItem".
        Assert.Contains(log, d.M.W.Infos);
        // Filtered because an accepted key also asks for the entry's own talk, "opened", which is
        // missing from this scene as well.
        Assert.Equal(talk is null ? [] : [talk], d.M.MissingTalks.Where(t => t.StartsWith("item_none", StringComparison.Ordinal)));
        Assert.Equal(keysLeft, d.Key.num);
        bool accepted = offer == Offer.Accepted;
        Assert.Equal(accepted, d.M.Notes.Contains("added"));
        Assert.Equal(accepted, d.M.W.Played(AudioEventKind.PlayOneShot).Contains(d.M.Took));
    }
}
