/*
 * Checks the talk window, which types a line one code unit at a time with a sound for each, and
 * fades in and out through its UIGroup. The nested Talk fixture builds the window, starts the
 * scene and notes the start and end callbacks with their frames. setText types on its own while
 * the host steps, whereas showTextUI and hideTextUI are routines that the Driver has to run as
 * tasks. Expected times are counted in frames at 60 a second, so a change in when a step is taken
 * shows up as a wrong frame number.
 */
namespace Lamplit.Game.Tests.UI;

public class TalkUIScriptTests
{
    /// <summary>
    /// Wires the window by hand, before Start, with a group, a label, a source and a sound. The
    /// typing interval is not set, so the tests depend on the window's own default of 0.15 s, or 9
    /// frames.
    /// </summary>
    private sealed class Talk : WindowFixture
    {
        public readonly TalkUIScript Window;
        public readonly TextLabel Label;
        public readonly UIGroup Group;
        public readonly AudioClip Blip = AudioClip.Create("blip", new float[441], 1, 44100);

        public Talk(float barFadeTime = 0.5f)
        {
            var o = Panel("TalkWindow");
            Group = o.AddComponent<UIGroup>();
            Window = o.AddComponent<TalkUIScript>();
            Window.barFadeTime = barFadeTime;
            Window.audioSource = o.AddComponent<AudioSource>();
            Window.audioClip = Blip;
            Label = Panel("Text", o.Transform).AddComponent<TextLabel>();
            Window.TalkText = Label;
            Window.startAction.AddListener(Note("start"));
            Window.endAction.AddListener(Note("end"));
            Start();
        }

        /// <summary>
        /// Built anew from the record at each read, so a list taken earlier doesn't grow with later
        /// sounds.
        /// </summary>
        public List<long> BlipFrames => Audio.OfKind(AudioEventKind.PlayOneShot).Select(e => e.Frame).ToList();
    }

    [Fact]
    public void Creation_HidesTheWindow_AndLetsClicksThrough()
    {
        var t = new Talk();
        Assert.Equal(0, t.Group.alpha);
        Assert.False(t.Group.blocksPointer);
        Assert.Same(t.Window, TalkUIScript.Instance);
    }

    [Fact]
    public void TheHookForms_FadeTheWindowInAndOut_OnTheirOwn_FromACallbackList()
    {
        var t = new Talk(barFadeTime: 0.25f);
        var hooks = new CallbackList();
        // Passed as a plain listener without a Driver: this form has to start its own task.
        hooks.AddListener(t.Window.startShowTextUI);
        hooks.Invoke();
        Assert.True(t.Group.blocksPointer);
        // A fade of 0.25 s takes 15 frames; the sixteenth is to spare.
        t.Host.Run(16);
        Assert.Equal(1, t.Group.alpha);
        t.Window.startHideTextUI();
        t.Host.Run(16);
        Assert.Equal(0, t.Group.alpha);
        Assert.False(t.Group.blocksPointer);
    }

    [Fact]
    public void EmptyLine_StartsAndEndsWithinTheCall_Silently()
    {
        var t = new Talk();
        t.Window.setText("");
        // Both calls carry the frame of the call itself, as no step lies between setText and this
        // check.
        Assert.Equal([("start", t.Frame), ("end", t.Frame)], t.Calls);
        Assert.Empty(t.BlipFrames);
        Assert.Equal(0, t.Label.maxVisibleCharacters);
        // The line is logged even when empty, as the bare prefix.
        Assert.Equal(["TextUI:"], t.Log("TextUI:"));
    }

    [Fact]
    public void TenCodeUnits_TakeTenTypeDurations_OneSoundEach_TheEndInTheFrameOfTheLastCharacter()
    {
        var t = new Talk();
        long f0 = t.Frame;
        t.Window.setText("Mina? Edgar");  // 11 code units
        Assert.Equal("Mina? Edgar", t.Label.text);
        Assert.Equal(0, t.Label.maxVisibleCharacters);
        // The start callback runs inside setText, before any character shows.
        Assert.Equal([("start", f0)], t.Calls);

        var visibleAt = new List<(long frame, int count)>();
        // Only changes of the count are noted, with their frame. The last character is due at
        // frame 99, so 100 steps are enough.
        for (int i = 0; i < 100; i++)
        {
            int before = t.Label.maxVisibleCharacters;
            t.Host.Step();
            if (t.Label.maxVisibleCharacters != before) visibleAt.Add((t.Frame, t.Label.maxVisibleCharacters));
        }
        // 0.15 s at 60 frames a second is 9 frames: the sound plays, and 9 frames later its character shows.
        Assert.Equal(Enumerable.Range(0, 11).Select(k => f0 + 9 * k), t.BlipFrames);
        // The first character shows at f0 + 9, the frame in which the second sound plays, and the
        // eleventh at f0 + 99, after which no sound is left.
        Assert.Equal(Enumerable.Range(1, 11).Select(k => (f0 + 9 * k, k)), visibleAt);
        Assert.Equal(("end", f0 + 99), t.Calls[^1]); // 11 x 0.15 s = 1.65 s
        Assert.Equal(["TextUI:Mina? Edgar"], t.Log("TextUI:"));
    }

    [Fact]
    public void ANewLine_StopsTheOldTypingWithoutItsEnd_AndStartsFromZero()
    {
        var t = new Talk();
        t.Window.setText("a long first line");
        t.Host.Run(20);
        // Characters appear at frames 9 and 18, so 20 frames show two.
        Assert.Equal(2, t.Label.maxVisibleCharacters);
        t.Window.setText("ok");
        Assert.Equal(0, t.Label.maxVisibleCharacters);
        Assert.Equal("ok", t.Label.text);
        Assert.Equal(["start", "start"], t.Calls.Select(c => c.what));
        // The new line needs 18 frames. Had the old typing gone on beside it, the count would pass
        // two or a second end would be called.
        t.Host.Run(30);
        Assert.Equal(["start", "start", "end"], t.Calls.Select(c => c.what));
        Assert.Equal(2, t.Label.maxVisibleCharacters);
    }

    [Fact]
    public void Show_FadesInAtBarFadeTime_BlocksClicks_AndEndsOneFrameAfterOpaque()
    {
        var t = new Talk();
        // Leaves a line half typed, so that the show has something to clear and a typing to stop.
        t.Window.setText("left over");
        long f0 = t.Frame;
        var show = t.Driver.Run(t.Window.showTextUI());
        Assert.True(t.Group.blocksPointer);
        // One step is 1/60 s out of 0.5 s, about 0.0333 of the full alpha.
        Assert.Equal(1 / 60f / 0.5f, t.Group.alpha, 5); // the first step is taken in the call
        Assert.Equal("", t.Label.text);
        long opaqueAt = -1;
        while (!show.IsDone)
        {
            t.Host.Step();
            if (opaqueAt < 0 && t.Group.alpha == 1) opaqueAt = t.Frame;
        }
        // The thirtieth step falls at f0 + 29; rounding in the repeated additions may leave the
        // alpha just short of 1 and cost one frame more.
        Assert.InRange(opaqueAt - f0, 29, 30); // 0.5 s: 30 steps, the first in the call's frame
        // The loop sees the full alpha one frame later, then waits one more frame before it ends.
        Assert.Equal(opaqueAt + 2, t.Frame);
        Assert.Equal(["start", "start", "end"], t.Calls.Select(c => c.what)); // the line, then the empty one
    }

    [Fact]
    public void AFadeFromPartialAlpha_TakesProportionallyLess()
    {
        var t = new Talk();
        t.Group.alpha = 0.5f;
        int frames = t.RunUntilDone(t.Driver.Run(t.Window.showTextUI()));
        // Half the way is 15 steps. The first is taken in the call, so the group is opaque after
        // 14 frames, and the two closing frames make 16.
        Assert.InRange(frames, 15, 16);
        t.Group.alpha = 0.25f;
        frames = t.RunUntilDone(t.Driver.Run(t.Window.hideTextUI()));
        // A quarter of the way is 7.5 steps, so 8 are taken: 7 frames after the call, and two to
        // close.
        Assert.InRange(frames, 8, 9);
        Assert.Equal(0, t.Group.alpha);
    }

    [Fact]
    public void Show_OnAVisibleWindow_StillClearsAndCallsBack_ThenEndsAfterOneFrame()
    {
        var t = new Talk();
        t.RunUntilDone(t.Driver.Run(t.Window.showTextUI()));
        t.Window.setText("words");
        t.Calls.Clear();
        var show = t.Driver.Run(t.Window.showTextUI());
        // The show clears the label by way of an empty line, and such a line calls both start and
        // end at once.
        Assert.Equal(["start", "end"], t.Calls.Select(c => c.what));
        Assert.Equal("", t.Label.text);
        Assert.Equal(1, t.RunUntilDone(show));
    }

    [Fact]
    public void Hide_OnAnInvisibleWindow_StopsTheTypingAtOnce_AndEndsAfterOneFrame()
    {
        var t = new Talk();
        t.Window.setText("never finished");
        t.Host.Run(10);
        var hide = t.Driver.Run(t.Window.hideTextUI());
        // Read after the hide has begun; ten frames of typing have shown one character by now.
        int shown = t.Label.maxVisibleCharacters;
        Assert.Equal(1, t.RunUntilDone(hide));
        // Typing that was still alive would show about six more characters in these 60 frames.
        t.Host.Run(60);
        Assert.Equal(shown, t.Label.maxVisibleCharacters);
        Assert.DoesNotContain(t.Calls, c => c.what == "end");
        Assert.True(t.Window.SceneObject.ActiveSelf); // the window stays active
        Assert.Equal("never finished", t.Label.text);
    }

    [Fact]
    public void HideWhileTyping_KeepsRevealingDuringTheFade_AndStopsWhenTransparent()
    {
        var t = new Talk();
        t.RunUntilDone(t.Driver.Run(t.Window.showTextUI()));
        // At 9 frames each, 200 characters outlast the fade by far, so the typing can't end by
        // itself.
        t.Window.setText(new string('x', 200));
        var hide = t.Driver.Run(t.Window.hideTextUI());
        // Clicks pass through from the start of the hide, not only once the window is gone.
        Assert.False(t.Group.blocksPointer);
        int atStart = t.Label.maxVisibleCharacters;
        while (t.Group.alpha > 0) t.Host.Step();
        Assert.True(t.Label.maxVisibleCharacters >= atStart + 3); // 0.5 s of fade: three more characters
        // Taken as soon as the alpha reaches 0, before the task ends, so the closing frames may
        // not reveal anything either.
        int atEnd = t.Label.maxVisibleCharacters;
        t.RunUntilDone(hide);
        t.Host.Run(60);
        Assert.Equal(atEnd, t.Label.maxVisibleCharacters);
    }

    [Fact]
    public void ZeroBarFadeTime_CompletesTheFadeInItsFirstStep()
    {
        var t = new Talk(barFadeTime: 0);
        var show = t.Driver.Run(t.Window.showTextUI());
        Assert.Equal(1, t.Group.alpha);
        Assert.Equal(2, t.RunUntilDone(show)); // one frame to see it is opaque, one more to end
        var hide = t.Driver.Run(t.Window.hideTextUI());
        Assert.Equal(0, t.Group.alpha);
        Assert.Equal(2, t.RunUntilDone(hide));
    }

    [Fact]
    public void MissingSound_OnlySilencesTheTyping()
    {
        var t = new Talk();
        // The source stays in place and only the clip is gone; the typing must keep its pace of 9
        // frames a character, which makes 27 for three.
        t.Window.audioClip = null;
        long f0 = t.Frame;
        t.Window.setText("abc");
        t.Host.Run(27);
        Assert.Empty(t.BlipFrames);
        Assert.Equal(("end", f0 + 27), t.Calls[^1]);
    }

    [Fact]
    public void Markup_IsTypedOverItsCodeUnits_WhileTheLabelCountsOnlyShownCharacters()
    {
        var t = new Talk();
        long f0 = t.Frame;
        t.Window.setText("<b>Hi</b>"); // 9 code units, 2 shown characters
        t.Host.Run(9 * 9);
        Assert.Equal(9, t.BlipFrames.Count);
        Assert.Equal(("end", f0 + 81), t.Calls[^1]);
        Assert.Equal(2, t.Label.CharacterCount);
        // The limit counts the code units of the tags too, so it ends above the number of
        // characters the label can show. A finished line can't be told by comparing the two.
        Assert.Equal(9, t.Label.maxVisibleCharacters);
    }
}
