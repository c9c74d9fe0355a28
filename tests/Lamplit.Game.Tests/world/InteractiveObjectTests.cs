/*
 * Checks what a click does on each kind of clickable object by calling action directly on objects
 * in a MemoWorld. Fields are filled in before Start, and the tests then read the object's done
 * flag and visibility next to the state of the event, item, window or camera. The two sides can
 * move at different times: a talk delays the event while the object is done at once, and the
 * loading screen delays the scene refresh. Tests with such delays advance the host frame by frame.
 */
using static Lamplit.Game.Tests.State.StateWorld;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.World;

/// <summary>The clickable kinds: event, item, memo and number objects, and what a click on each does.</summary>
public class InteractiveObjectTests
{
    [Fact]
    public void AFirstClickStartsAnEventThatHasNotBegun_AndAClickOnAnotherObjectCompletesIt()
    {
        var e = Ev("clue");
        using var m = new MemoWorld([e], []);
        var first = m.Object<RayCastEventObject>("Coat");
        var second = m.Object<RayCastEventObject>("Clock");
        // Both objects share one event, so the second click meets the state left by the first. The
        // click chooses by that state: NonActive is activated, Active is completed.
        first.eventSO = second.eventSO = e;
        m.Start();

        first.action();
        Assert.Equal((StateType.Active, true, false), (e.stateType, first.done, second.done));
        // Without the done check this click would find the event active and complete it.
        first.action(); // done: nothing more
        Assert.Equal(StateType.Active, e.stateType);

        second.action();
        Assert.Equal((StateType.Complete, true), (e.stateType, second.done));
        // Three clicks were made but only two did anything, and each of those refreshed the scene
        // once.
        Assert.Equal(2, m.W.Infos.Count(l => l == "reset position"));
        Assert.Empty(m.Errors);
    }

    [Fact]
    public void AClickOnAnEventAlreadyComplete_IsRefused_AndTheObjectIsDoneAndHidden()
    {
        var e = Ev("clue");
        using var m = new MemoWorld([e], []);
        var o = m.Object<RayCastEventObject>("Coat");
        o.eventSO = e;
        o.hide = true;
        m.Start();
        Assert.True(o.SceneObject.ActiveSelf);

        // Changed after Start so that the object is first seen shown, and the hiding below comes
        // from the click.
        e.stateType = StateType.Complete;
        m.W.Raised.Clear();
        o.action();
        Assert.Empty(m.W.Raised); // the event manager refused: no broadcast
        // The object finishes even though the event did not move, so a refused click does not
        // leave it usable.
        Assert.True(o.done);
        Assert.False(o.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithATalk_TheEventMovesOnlyWhenTheTalkEnds_WhileTheObjectIsDoneFromTheClick()
    {
        // The event starts out active, so the click aims at completing it.
        var e = Ev("clue", false, [], StateType.Active);
        using var m = new MemoWorld([e], []);
        m.Talk("remark", seconds: 0.5f);
        var o = m.Object<RayCastEventObject>("Clock");
        o.eventSO = e;
        o.message = "remark";
        m.Start();

        o.action();
        Assert.True(o.done);
        // Ten frames must stay shorter than the half-second talk. If the talk or the frame time
        // changes, this check of the waiting period may no longer fall inside it.
        m.W.Host.Run(10);
        Assert.Equal(StateType.Active, e.stateType);
        Assert.True(m.W.Host.RunUntil(() => e.stateType == StateType.Complete, 120), "the event never moved after the talk");
    }

    [Fact]
    public void AMissingTalk_LeavesTheEventAsItWas_AndTheObjectDone()
    {
        var e = Ev("clue", false, [], StateType.Active);
        using var m = new MemoWorld([e], []);
        var o = m.Object<RayCastEventObject>("Clock");
        o.eventSO = e;
        o.message = "nobody wrote this";
        m.Start();
        o.action();
        // Thirty frames give a late change time to show. The event moves at the end of a talk, and
        // a talk that was not found has no end, so the state stays Active.
        m.W.Host.Run(30);
        Assert.Equal((StateType.Active, true), (e.stateType, o.done));
        Assert.Equal(["nobody wrote this"], m.MissingTalks);
    }

    [Fact]
    public void BehindTheLoadingScreen_TheObjectIsDoneAtOnce_AndTheSceneIsRefreshedWhileTheScreenCovers()
    {
        var e = Ev("clue", false, [], StateType.Active);
        using var m = new MemoWorld([e], []);
        var loader = m.W.Scene.CreateObject("Load").AddComponent<LoadUIScript>();
        // The screen is a child object, so it can be switched on and off while the loader itself
        // keeps running.
        var screen = m.W.Scene.CreateObject("Screen", loader.Transform);
        loader.LoadUIObject = screen;
        loader.WaitTime = 0.1f;
        var o = m.Object<RayCastEventObject>("Clock");
        o.eventSO = e;
        o.loadUI = true;
        o.hide = true;
        m.Start();

        o.action();
        // All three changes are there before any frame has run. Only the refresh waits.
        Assert.Equal((StateType.Complete, false, true), (e.stateType, o.SceneObject.ActiveSelf, screen.ActiveSelf));
        Assert.DoesNotContain("reset position", m.W.Infos);
        // The order is the point: the refresh must come while the screen still covers the scene,
        // and the screen goes away only afterwards.
        Assert.True(m.W.Host.RunUntil(() => m.W.Infos.Contains("reset position"), 60), "the scene was never refreshed");
        Assert.True(screen.ActiveSelf);
        Assert.True(m.W.Host.RunUntil(() => !screen.ActiveSelf, 60));
    }

    [Fact]
    public void AnItemObject_GivesOneAndGoesAtOnce_AndOneWhoseItemIsHeldNeverShows()
    {
        var coin = Item("coin");
        // Created with a count of one and already possessed, so its object is hidden as soon as
        // the scene starts.
        var gem = Item("gem", 1, true);
        using var m = new MemoWorld([], [coin, gem]);
        var coinObject = m.Object<RayCastItemObject>("Coin");
        coinObject.itemSO = coin;
        var gemObject = m.Object<RayCastItemObject>("Gem");
        gemObject.itemSO = gem;
        m.Start();
        Assert.False(gemObject.SceneObject.ActiveSelf);

        coinObject.action();
        Assert.Equal((1, true, false), (coin.num, coin.possession, coinObject.SceneObject.ActiveSelf));
        Assert.Same(coin, m.W.Detail.ItemSO);
    }

    [Fact]
    public void MemoAndLockObjects_RaiseTheirCloseUpWhileTheWindowIsOpen_AndLeaveCamerasAloneWithoutOne()
    {
        using var m = new MemoWorld([], []);
        var memo = MemoWorld.Memo("logbook");
        var book = m.Object<RayCastMemoObject>("Logbook");
        book.memoSO = memo;
        var chest = m.Object<RayCastNumObject>("Chest");
        var closeUp = m.W.Scene.CreateObject("CloseUp").AddComponent<VirtualCamera>();
        closeUp.priority = 0;
        var plain = m.Object<RayCastMemoObject>("Note");
        plain.memoSO = memo;
        // The camera field is private, so it is set by reflection, and before Start. The name is
        // plain text: renaming the field compiles but makes GetField return null, and this line
        // then throws.
        typeof(RayCastObjectBase).GetField("virtualCamera", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(chest, closeUp);
        m.Start();

        chest.action();
        Assert.True(m.Lock.SceneObject.ActiveSelf);
        // The raised priority lasts only while the lock is open; closing it brings back 0.
        Assert.Equal(999, closeUp.priority);
        m.Lock.close();
        Assert.Equal(0, closeUp.priority);

        // An odd value that neither opening nor closing would write, so a change made by the
        // object without a camera would be noticed.
        closeUp.priority = 5;
        plain.action();
        Assert.True(m.Screen.on);
        Assert.Same(memo, m.Screen.MemoSO);
        m.Screen.offUI();
        Assert.Equal(5, closeUp.priority);
        Assert.False(book.done); // memo objects stay usable until a callback says otherwise
        book.setDone();
        Assert.True(book.done);
    }

    [Fact]
    public void ALockLeftWithItsDefaultAnswer_OpensOnThreeZeros_AndAWrongNumberRunsItsTalk()
    {
        using var m = new MemoWorld([], []);
        var chest = m.Object<RayCastNumObject>("Chest");
        chest.addAction.AddListener(m.Note("opened"));
        m.Start();
        // No digit is touched: the lock opens showing three zeros and the object's unset answer
        // equals them.
        chest.action();
        m.Lock.check();
        Assert.Equal(["opened"], m.Notes);

        chest.anss = [7, 4, 0];
        chest.action();
        // One changed digit cannot turn the three zeros into 7 4 0, so the check fails and the
        // num_ng talk runs in place of the listener.
        m.Lock.addNum(0);
        m.Lock.check();
        Assert.Equal(["opened", "talk num_ng"], m.Notes);
    }

    [Fact]
    public void AMemoObjectWithoutItsMemo_SaysSoWithItsName_AndOpensNothing()
    {
        using var m = new MemoWorld([], []);
        var o = m.Object<RayCastMemoObject>("Drawer");
        m.Start();
        o.action();
        // The object's name in the warning tells a content author which object lacks its memo.
        Assert.Contains("not setting memoSO! Drawer", m.W.Warnings);
        Assert.False(m.Screen.on);
    }
}
