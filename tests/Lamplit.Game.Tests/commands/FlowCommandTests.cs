/*
 * Checks how many frames the wait, key, comment, sound, fade, animator and stop nodes take, and
 * what they leave in the log. Each test links the node under test to a recording node called After
 * or similar, runs the chain from frame 1, and reads the frame in which that recorder started, or
 * that it never did. The expected numbers are sums: start frame, waits at 60 frames a second, then
 * a closing frame where the node has one.
 */
using MyCommands;
using Lamplit.Game.Tests.Commands.Talk;

namespace Lamplit.Game.Tests.Commands;

public class FlowCommandTests
{
    /// <summary>Runs <paramref name="node"/> in a controller's chain from frame 1; returns the frame the node after it starts.</summary>
    private static long NextStarts(ChainFixture f, MyCommandBase node)
    {
        var after = f.Record("After");
        f.Chain(node, after);
        f.Start();
        f.RunToEnd();
        // A trace line such as "start After 32" splits into three parts, the last being the frame.
        // If the next node never starts, the trace is empty and the index throws, which fails the
        // test.
        return long.Parse(after.Trace[0].Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The sums are 1 + 1 + 1 = 3 for the zero wait and 1 + 30 + 1 = 32 for half a second.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]     // the shortest wait is a frame, then the closing frame
    [InlineData(0.5f, 32)]  // 30 frames of 1/60 s, then the closing frame
    public void Wait_LogsAndWaitsItsTimeThenAFrame(float seconds, long nextAt)
    {
        var f = new ChainFixture();
        var wait = f.Node<MyWait>("Wait", w => w.waitTime = seconds);
        Assert.Equal(nextAt, NextStarts(f, wait));
        Assert.Equal([(1L, "wait")], f.Lines("wait"));
        Assert.Equal("Wait(Sec):" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), wait.customDescription());
    }

    /// <summary>
    /// An expected frame of 0 stands for "After never starts". That case is why the test runs a
    /// fixed 30 frames and does not wait for the end. In the last case Return is ignored and Space
    /// in 8 gives 9.
    /// </summary>
    [Theory]
    [InlineData("1 Space", 0)]            // pressed in the node's first frame: not seen, so it never ends
    [InlineData("1 Space, 5 Space", 6)]
    [InlineData("4 Escape", 5)]           // Escape ends every key wait
    [InlineData("3 Return, 8 Space", 9)]
    public void KeyWait_EndsAFrameAfterItsKeyOrEscapeGoesDown(string taps, long nextAt)
    {
        var f = new ChainFixture();
        foreach (var tap in taps.Split(", "))
        {
            var parts = tap.Split(' ');
            f.Host.Input.Tap(long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), Enum.Parse<KeyCode>(parts[1]));
        }
        var wait = f.Node<MyKeyWait>("KeyWait", w => w.keyCode = KeyCode.Space);
        var after = f.Record("After");
        f.Chain(wait, after);
        f.Start();
        f.Host.Run(30);
        Assert.Equal(nextAt == 0 ? [] : [$"start After {nextAt}"], after.Trace.Where(t => t.StartsWith("start")));
        Assert.Equal("Key:Space", wait.customDescription());
    }

    /// <summary>
    /// The three nodes take frames 1, 2 and 3, so After starts in 4. The bell lasts 80000 / 8000 =
    /// 10 s, so waiting for it would push After back by some 600 frames. The single shot shows that
    /// the node without a clip plays nothing.
    /// </summary>
    [Fact]
    public void CommentAndSoundEffect_TakeOneFrame_TheSoundIsNotWaitedFor()
    {
        var f = new ChainFixture();
        var clip = AudioClip.Create("bell", new float[80000], 1, 8000);
        var comment = f.Node<MyComment>("Note", c => c.comment = "Oskar's part starts here");
        var se = f.Node<MyPlaySE>("Bell", s => { s.audioClip = clip; s.volume = 0.4f; });
        var silent = f.Node<MyPlaySE>("Silent");
        var after = f.Record("After");
        f.Chain(comment, se, silent, after);
        f.Start();
        f.RunToEnd();
        Assert.Equal("start After 4", after.Trace[0]);
        var shot = Assert.Single(((RecordingAudioDevice)AudioDevice.For(f.Runtime)).OfKind(AudioEventKind.PlayOneShot));
        Assert.Equal((2L, 0.4f), (shot.Frame, shot.Volume));
        Assert.Equal("Clip:bell", se.customDescription());
        Assert.Equal("Clip:", silent.customDescription());
    }

    /// <summary>
    /// The waits add up from frame 1: 30 frames to 31, 60 of fading to 91, 30 more to 121, and the
    /// closing frame gives 122.
    /// </summary>
    [Fact]
    public void FadeOut_StartsAfterItsFirstWait_CoversTheScreenOverItsTime_AndEndsAfterTheLastWaitAndAFrame()
    {
        var f = new ChainFixture();
        var overlay = TalkPieces.FadeScreen(f.Scene);
        var group = overlay.GetComponent<UIGroup>()!;
        group.alpha = 0;
        var red = new Color(0.5f, 0, 0, 1);
        var fade = f.Node<MyFadeImage>("Fade", n => { n.fadeType = MyFadeImage.Type.OUT; n.previousTime = 0.5f; n.fadeTime = 1; n.afterTime = 0.5f; n.fadeColor = red; });
        var after = f.Record("After");
        f.Chain(fade, after);
        var alphaAt = new Dictionary<long, float>();
        // Sampling on Rendered records the alpha that each drawn frame ended up with, so single
        // frames can be checked after the run.
        f.Host.Rendered += rt => alphaAt[rt.Time.FrameCount] = group.alpha;
        f.Start();
        f.RunToEnd();
        Assert.Equal(0, alphaAt[31]);          // 0.5 s: the fade is asked for in this frame
        Assert.True(alphaAt[32] > 0);
        Assert.True(alphaAt[91] > 0.999f);     // covered 1 s later (the overlay lands on 1 in its next step)
        Assert.Equal(1, alphaAt[92]);
        Assert.Equal("start After 122", after.Trace[0]); // 0.5 + 1 + 0.5 s, then the closing frame
        Assert.Equal(red, overlay.GetComponent<Image>()!.color);
        Assert.Equal("OUT/Duraion:1", fade.customDescription());
    }

    /// <summary>
    /// 0.1 s is 6 frames, so the error comes in 1 + 6 = 7. No fade time is waited for after it,
    /// only the closing frame, which gives 8.
    /// </summary>
    [Fact]
    public void FadeWithoutAnOverlay_IsAnErrorAfterItsFirstWait_AndTheChainGoesOn()
    {
        var f = new ChainFixture();
        var fade = f.Node<MyFadeImage>("Fade", n => { n.fadeType = MyFadeImage.Type.IN; n.previousTime = 0.1f; });
        Assert.Equal(8, NextStarts(f, fade));
        Assert.Contains(f.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "Not found fadeimage!" && e.Frame == 7);
    }

    /// <summary>
    /// Only layers 0 and 1 exist, so index 5 is out of range for the test below. "Upper" starts at
    /// weight 0, so a weight of 0.75 there can only come from the node.
    /// </summary>
    private static Animator Animated(ChainFixture f)
    {
        var anim = f.Scene.CreateObject("Mina").AddComponent<Animator>();
        anim.controller = new AnimatorController
        {
            layers = [new AnimatorLayer { name = "Base Layer" }, new AnimatorLayer { name = "Upper", defaultWeight = 0 }],
        };
        return anim;
    }

    /// <summary>
    /// The chain is started by hand after Load, and no frame is run before the checks, so what they
    /// see was done inside ExecuteCommand itself. The bad layer index is reported without undoing
    /// the valid settings.
    /// </summary>
    [Fact]
    public void Animator_SetsTriggersAndWeightsInTheFrameItStarts_AndEndsThere()
    {
        var f = new ChainFixture();
        var anim = Animated(f);
        var node = f.Node<MyAnimator>("Wave", n =>
        {
            n.animator = anim;
            n.triggers = ["Emote", "Nod"];
            n.layerSettings = [new MyAnimator.LayerSetting { layerIndex = 1, weight = 0.75f }, new MyAnimator.LayerSetting { layerIndex = 5, weight = 1 }];
        });
        f.Load();
        f.Controller.nextCommand = node;
        f.Controller.ExecuteCommand();
        Assert.True(anim.IsTriggerSet("Emote") && anim.IsTriggerSet("Nod"));
        Assert.Equal(0.75f, anim.GetLayerWeight(1));
        Assert.Single(f.Problems, p => p.Contains("has no layer 5"));
        Assert.False(node.runtime); // ended inside the start call
    }

    [Fact]
    public void Animator_WithNothingToSet_EndsAtOnce_WithoutAnAnimator_IsAnErrorAndTakesAFrame()
    {
        var f = new ChainFixture();
        var idle = f.Node<MyAnimator>("Idle", n => n.animator = Animated(f));
        var none = f.Node<MyAnimator>("None");
        var after = f.Record("After");
        f.Chain(idle, none, after);
        f.Start();
        f.RunToEnd();
        Assert.Equal("start After 3", after.Trace[0]); // one frame each: the walk's, and the error's own
        Assert.Single(f.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "MyAnimation: don't set target animator." && e.Frame == 2);
    }
}

public class StopCommandTests
{
    /// <summary>
    /// Before takes frame 1 and Stop runs in 2, where the end callback comes at once. The "!! end"
    /// line of a chain that runs out normally must be missing. The 6 frames give After time to show
    /// up if it were wrongly run.
    /// </summary>
    [Fact]
    public void InAControllersChain_EndsTheRun_EndCallbackOnce_NothingAfterRuns_NoError()
    {
        var f = new ChainFixture();
        var before = f.Record("Before");
        var stop = f.Node<MyStopCommand>("Stop");
        var after = f.Record("After");
        f.Chain(before, stop, after);
        f.Start();
        f.Host.Run(6);
        Assert.False(f.Controller.runtime);
        Assert.Empty(after.Trace);
        Assert.Equal(["Controller start 1", "Controller end 2"], f.Trace);
        Assert.Empty(f.Lines("!! end"));
        Assert.Empty(f.Problems);
        Assert.Equal(("STOP", "Stop"), (stop.title(), stop.customDescription()));
    }

    /// <summary>
    /// SideFirst takes frame 1, and Stop in 2 ends both controllers in that frame, the called one
    /// first. The scheduler count of 0 shows that no routine of either chain is left waiting.
    /// </summary>
    [Fact]
    public void InAChainCalledFromAnother_BothChainsStop_EachEndCallbackOnce()
    {
        var f = new ChainFixture("Main");
        var side = f.AddController("Side");
        var stop = f.Node<MyStopCommand>("Stop");
        var sideAfter = f.Record("SideAfter");
        ChainFixture.Link(side, f.Record("SideFirst"), stop, sideAfter);
        var call = f.Node<MyCallCommands>("Call", c => c.myCommand = side);
        var mainAfter = f.Record("MainAfter");
        f.Chain(call, mainAfter);
        f.Start();
        f.Host.Run(10);
        Assert.Empty(sideAfter.Trace);
        Assert.Empty(mainAfter.Trace);
        Assert.Equal(["Main start 1", "Side start 1", "Side end 2", "Main end 2"], f.Trace);
        Assert.False(f.Controller.runtime);
        Assert.Empty(f.Lines("!"));
        Assert.Empty(f.Problems);
        Assert.Equal(0, f.Runtime.Scheduler.Count);
    }

    /// <summary>
    /// The called chain is found by message and has no controller of its own, yet Stop must end it
    /// as well as the caller's chain. Its log breaks off at "ct:Stop".
    /// </summary>
    [Fact]
    public void InATalkChainCalledByName_TheCalledChainStopsToo()
    {
        var f = new ChainFixture();
        var talk = f.Node<MyTalkCommands>("Talk", t => t.message = "Ask");
        var talkAfter = f.Record("TalkAfter");
        ChainFixture.Link(talk, f.Node<MyStopCommand>("Stop"), talkAfter);
        var call = f.Node<MyCallTalk>("Call", c => c.message = "Ask");
        var after = f.Record("After");
        f.Chain(call, after);
        f.Start();
        f.Host.Run(10);
        Assert.Empty(talkAfter.Trace);
        Assert.Empty(after.Trace);
        Assert.Equal(["ct:Talk", "ct:Stop"], f.Lines("ct:").Select(l => l.Text));
    }

    /// <summary>
    /// Here the executer runs the chain and the controller is never started, so f.Trace stays
    /// empty. With no run to end, Stop acts as a plain node that takes frame 1, and After starts in
    /// 2.
    /// </summary>
    [Fact]
    public void InAnExecutersChain_StopsNothing_AndTheChainGoesOn()
    {
        var f = new ChainFixture();
        var stop = f.Node<MyStopCommand>("Stop");
        var after = f.Record("After");
        stop.nextCommand = after;
        f.Load();
        MyCommandExecuter.Instance.ExecuteCommand(stop);
        f.Host.Run(4);
        Assert.Equal(["start After 2", "end After 3"], after.Trace);
        Assert.Empty(f.Trace);
    }
}
