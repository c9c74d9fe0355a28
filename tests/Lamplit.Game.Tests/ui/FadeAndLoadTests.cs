/*
 * Checks the fade overlay and the loading screen frame by frame, with steps of 1/60 s. The Fade
 * and Load fixtures each build their panels and start the scene; a test then calls fadeUI, fade or
 * loadUI and counts frames until the alpha or the screen changes. Expected frame numbers are
 * seconds times 60, so a changed wait or an extra frame in either behaviour shows up here.
 */
namespace Lamplit.Game.Tests.UI;

public class FadeAndLoadTests
{
    private sealed class Fade : WindowFixture
    {
        public readonly FadeUIScript Overlay;
        public readonly UIGroup Group;
        public readonly Image Image;

        public Fade(float alpha = 0)
        {
            var o = Panel("Fade");
            Group = o.AddComponent<UIGroup>();
            Group.alpha = alpha;
            Image = o.AddComponent<Image>();
            Overlay = o.AddComponent<FadeUIScript>();
            Start();
        }

        public long FramesUntil(float alpha)
        {
            long n = 0;
            // The exact float comparison works because a fade ends on its target value itself. The
            // cap stops a fade that never lands from hanging the run: 10000 comes back and the
            // caller's range check fails.
            while (Group.alpha != alpha && n < 10_000) { Host.Step(); n++; }
            return n;
        }
    }

    private static readonly Color Red = new(1, 0, 0);

    [Fact]
    public void FadeOut_ColoursAtOnce_RisesFromTheNextFrame_AndTakesItsDuration()
    {
        var f = new Fade();
        f.Overlay.fadeUI(FadeUIScript.FadeType.FADEOUT, 2, Red);
        Assert.Equal(Red, f.Image.color);
        Assert.Equal(0, f.Group.alpha);
        Assert.Equal(2, f.Overlay.duration);
        f.Host.Step();
        // One frame adds frame time over duration: 1/60 s over 2 s, about 0.0083.
        Assert.Equal(1 / 60f / 2, f.Group.alpha, 5);
        // The added 1 is the step already taken above. Two seconds are 120 frames; 121 allows for
        // rounding that leaves the alpha just short of 1 after 120 additions.
        Assert.InRange(f.FramesUntil(1) + 1, 120, 121);
    }

    [Fact]
    public void FadeIn_DuringAFadeOut_StopsItWhereItIs_AndTakesTheWholeDurationFromThere()
    {
        var f = new Fade();
        f.Overlay.fadeUI(FadeUIScript.FadeType.FADEOUT, 1);
        f.Host.Run(30);
        // 30 frames of a one-second fade are half of it.
        Assert.Equal(0.5f, f.Group.alpha, 2);
        f.Overlay.fadeUI(FadeUIScript.FadeType.FADEIN, 1, Color.Black);
        float stoppedAt = f.Group.alpha;
        f.Host.Step();
        Assert.True(f.Group.alpha < stoppedAt);
        // The speed comes from the distance left, not from a full fade: 0.5 over one second is
        // about 0.0083 a frame and takes 60 frames. At the speed of the first fade it would be
        // over in 30.
        Assert.InRange(f.FramesUntil(0) + 1, 60, 61);
    }

    [Fact]
    public void AnUnknownFadeType_StopsTheRunningFade_AndOnlyChangesTheColour()
    {
        var f = new Fade();
        f.Overlay.fadeUI(FadeUIScript.FadeType.FADEOUT, 1);
        f.Host.Run(10);
        float a = f.Group.alpha;
        // The cast gives a value that is neither FADEIN nor FADEOUT. The old fade stops and the
        // colour is set, but the duration of 5 is not stored, so 1 from the first call remains.
        f.Overlay.fadeUI((FadeUIScript.FadeType)7, 5, Red);
        f.Host.Run(20);
        Assert.Equal(a, f.Group.alpha);
        Assert.Equal(Red, f.Image.color);
        Assert.Equal(1, f.Overlay.duration);
    }

    [Fact]
    public void TheFadeTask_LeavesTheAlphaInItsFirstFrame_AndEndsOneFrameAfterItLands()
    {
        var f = new Fade();
        f.Overlay.duration = 0.5f;
        // Runs the fade task itself, without fadeUI, so its end can be observed as well as the
        // alpha.
        var task = f.Driver.Run(f.Overlay.fade(0, 1));
        Assert.Equal(0, f.Group.alpha);
        long called = f.Frame, landed = -1;
        while (!task.IsDone)
        {
            f.Host.Step();
            if (landed < 0 && f.Group.alpha == 1) landed = f.Frame;
        }
        Assert.Equal(called + 30, landed); // 0.5 s of 1/60 s steps, the first one frame after the call
        Assert.Equal(landed + 1, f.Frame); // the loop tests the alpha right after its step
    }

    [Fact]
    public void AFadeToTheAlphaItHas_EndsAfterOneFrame()
    {
        var f = new Fade(alpha: 1);
        var task = f.Driver.Run(f.Overlay.fade(1, 1));
        // Already on the target, the task still takes its one frame before it tests the alpha, so
        // it does not end within the call.
        Assert.Equal(1, f.RunUntilDone(task));
    }

    [Fact]
    public void AZeroDuration_LandsOnTheTargetInOneStep()
    {
        var f = new Fade();
        f.Overlay.fadeUI(FadeUIScript.FadeType.FADEOUT, 0);
        f.Host.Step();
        // Exact equality also rules out an overshoot or a NaN from dividing by a zero duration.
        Assert.Equal(1, f.Group.alpha);
    }

    private sealed class Load : WindowFixture
    {
        public readonly LoadUIScript Loader;
        public readonly SceneObject Screen;

        /// <summary>
        /// With start false the test adds the scene itself, which lets it choose the load order and
        /// call the loader before its start hook.
        /// </summary>
        public Load(bool start = true)
        {
            var o = Panel("Load");
            Loader = o.AddComponent<LoadUIScript>();
            Screen = Panel("LoadingScreen", o.Transform);
            Loader.LoadUIObject = Screen;
            if (start) Start();
        }
    }

    [Fact]
    public void TheLoadingScreen_StartsHidden_ShowsForTwoWaits_AndRunsTheCallbackBetween()
    {
        var l = new Load();
        Assert.False(l.Screen.ActiveSelf);
        long f0 = l.Frame;
        bool shownDuringCallback = false;
        l.Loader.loadUI(() => { l.Calls.Add(("work", l.Frame)); shownDuringCallback = l.Screen.ActiveSelf; });
        Assert.True(l.Screen.ActiveSelf);
        // Zero means not hidden yet; the loop gives up after 60 frames.
        long hiddenAt = 0;
        for (int i = 0; i < 60 && hiddenAt == 0; i++) { l.Host.Step(); if (!l.Screen.ActiveSelf) hiddenAt = l.Frame; }
        // Each wait is a quarter second, 15 frames: the callback runs at frame 15 and the screen
        // goes at frame 30, counted from the call.
        Assert.Equal([("work", f0 + 15)], l.Calls);
        Assert.True(shownDuringCallback);
        Assert.Equal(f0 + 30, hiddenAt);
    }

    [Fact]
    public void WithoutACallback_TheScreenIsShownAndHidden()
    {
        var l = new Load();
        l.Loader.loadUI();
        Assert.True(l.Screen.ActiveSelf);
        l.Host.Run(30);
        Assert.False(l.Screen.ActiveSelf);
    }

    [Fact]
    public void TwoOverlappingSequences_TheFirstHidesTheScreenBeforeTheSecondCallback()
    {
        var l = new Load();
        // These callbacks record 1 for a visible screen and 0 for a hidden one, in the slot that
        // holds a frame number elsewhere.
        l.Loader.loadUI(() => l.Calls.Add(("first", l.Screen.ActiveSelf ? 1 : 0)));
        l.Host.Run(18); // 0.3 s
        // The second sequence starts at frame 18. The first hides the screen at frame 30, three
        // frames before the second callback at 33, which therefore finds it hidden.
        l.Loader.loadUI(() => l.Calls.Add(("second", l.Screen.ActiveSelf ? 1 : 0)));
        l.Host.Run(60);
        Assert.Equal([("first", 1), ("second", 0)], l.Calls);
        Assert.False(l.Screen.ActiveSelf);
    }

    [Fact]
    public void AFailingCallback_IsLogged_AndTheScreenStillGoes()
    {
        var l = new Load();
        l.Loader.loadUI(() => throw new InvalidOperationException("broken"));
        // The throw comes at frame 15, and 40 frames are enough for the second wait to end as
        // well.
        l.Host.Run(40);
        Assert.False(l.Screen.ActiveSelf);
        Assert.Contains(l.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("broken"));
    }

    private sealed class AsksAtStart : Behaviour
    {
        public LoadUIScript? Loader;
        public readonly List<bool> ShownDuringCallback = new();
        /// <summary>
        /// Loader must be set before the first frame, when this hook runs.
        /// </summary>
        protected override void OnStart() => Loader!.loadUI(() => ShownDuringCallback.Add(Loader.LoadUIObject!.ActiveSelf));
    }

    [Fact]
    public void ALoadingScreenAskedForBeforeItsOwnStartHook_StillShows_ForItsWholeSequence()
    {
        var l = new Load(start: false);
        var title = new Scene("title"); // loaded first, so its start hook runs before the loading screen's
        var asker = title.CreateObject("Title").AddComponent<AsksAtStart>();
        asker.Loader = l.Loader;
        l.Runtime.AddScene(title);
        l.Runtime.AddScene(l.Scene);
        l.Loader.loadUI(() => l.Calls.Add(("before start", l.Screen.ActiveSelf ? 1 : 0))); // between load and the first frame
        // The first frame runs the asker's start hook, with its own request, and then the
        // loader's. Two requests are pending when the loader starts, and its usual hiding at start
        // must not undo them.
        l.Host.Step();
        Assert.True(l.Screen.ActiveSelf, "the screen shows in the first frame");
        // 15 frames in all, half of the 30-frame sequence, so the screen must still be up.
        l.Host.Run(14);
        Assert.True(l.Screen.ActiveSelf);
        l.Host.Run(30);
        Assert.False(l.Screen.ActiveSelf);
        Assert.Equal([("before start", 1)], l.Calls);
        Assert.Equal([true], asker.ShownDuringCallback);

        // Its start hook has run by now: a later scene with no request still starts hidden.
        var fresh = new Load();
        Assert.False(fresh.Screen.ActiveSelf);
    }
}
