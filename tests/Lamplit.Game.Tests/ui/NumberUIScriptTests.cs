/*
 * Checks the three-digit number lock: opening, turning digits, comparing them with the answer and
 * closing. The nested Lock fixture builds the window with an up and a down button per digit and
 * records callbacks in Calls and wrong-answer talks in Talks. A test opens the lock with setNum,
 * turns digits by method or by click, then calls check, which either runs the ok list or starts
 * the "num_ng" talk. Neither outcome closes the window; that takes a call to close.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.UI;

public class NumberUIScriptTests
{
    private sealed class Lock : WindowFixture
    {
        public readonly NumberUIScript Window;
        public readonly TextLabel[] Labels = new TextLabel[3];
        public readonly List<string> Talks = new();
        public readonly AudioClip Up = AudioClip.Create("up", new float[10], 1, 8000);
        public readonly AudioClip Down = AudioClip.Create("down", new float[10], 1, 8000);
        public readonly AudioClip Ok = AudioClip.Create("ok", new float[10], 1, 8000);

        public Lock(bool authoredInactive = false, bool realTalks = false)
        {
            // The talk script carries the same message the lock asks for on a wrong number. With
            // realTalks, talkRunner is left alone further down, so the request goes through the
            // executer instead of into Talks.
            if (realTalks)
            {
                var script = Scene.CreateObject("NumNg").AddComponent<MyCommands.MyTalkCommands>();
                script.message = "num_ng";
            }
            var o = Panel("NumberLock");
            Window = o.AddComponent<NumberUIScript>();
            for (int i = 0; i < 3; i++)
            {
                // The columns are 150 apart, at x 400, 550 and 700, with Up at y 200 and Down at y
                // 420. The click test's coordinates depend on these numbers.
                var digit = Panel("Digit" + i, o.Transform, 400 + 150 * i, 300, 100, 100);
                Labels[i] = digit.AddComponent<TextLabel>();
                var up = Button("Up" + i, o.Transform, 400 + 150 * i, 200);
                // The binding passes the column index as its argument, so one addNum method serves
                // the three digits.
                up.onClick.Bindings.Add(new CallbackBinding { Target = Window, Method = "addNum", ArgumentKind = CallbackArgumentKind.Int, IntArgument = i });
                var down = Button("Down" + i, o.Transform, 400 + 150 * i, 420);
                down.onClick.Bindings.Add(new CallbackBinding { Target = Window, Method = "subtractNum", ArgumentKind = CallbackArgumentKind.Int, IntArgument = i });
            }
            Window.texts = Labels;
            Window.upClip = Up;
            Window.downClip = Down;
            Window.okClip = Ok;
            if (!realTalks) Window.talkRunner = Talks.Add;
            // The object is switched off before the scene starts, so the window meets its first
            // opening without having been active.
            if (authoredInactive) o.SetActive(false);
            Start();
        }

        public string Shown => string.Concat(Labels.Select(l => l.text));

        public CallbackList OkList()
        {
            var list = new CallbackList();
            list.AddListener(Note("ok"));
            return list;
        }

        public void Open(params int[] answer) => Window.setNum(answer, OkList(), Note("open"), Note("close"));

        public void Turn(int digit, int times, bool up = true)
        {
            for (int i = 0; i < times; i++) { if (up) Window.addNum(digit); else Window.subtractNum(digit); }
        }
    }

    [Fact]
    public void TheLockStartsClosed_AndOpensAt000()
    {
        var l = new Lock();
        Assert.False(l.Window.SceneObject.ActiveSelf);
        l.Open(7, 4, 0);
        Assert.True(l.Window.SceneObject.ActiveSelf);
        Assert.Equal("000", l.Shown);
        Assert.Equal(["open"], l.Calls.Select(c => c.what));
        // Extra frames give any start-up code of the window time to run; it must not close a lock
        // that was just opened.
        l.Host.Run(3);
        Assert.True(l.Window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALockAuthoredInactive_StaysOpenWhenFirstOpened()
    {
        var l = new Lock(authoredInactive: true);
        Assert.Same(l.Window, NumberUIScript.Instance);
        l.Open(7, 4, 0);
        l.Host.Run(3);
        Assert.True(l.Window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Digits_WrapBothWays_AndPlayTheirClicksQuietly()
    {
        var l = new Lock();
        l.Open(7, 4, 0);
        // One step down from 0 wraps to 9, and ten steps up on the next digit come back to 0.
        l.Window.subtractNum(0);
        Assert.Equal("900", l.Shown);
        l.Turn(1, 10);
        Assert.Equal("900", l.Shown);
        l.Turn(1, 3);
        Assert.Equal("930", l.Shown);
        var shots = l.Audio.OfKind(AudioEventKind.PlayOneShot);
        // One turn down plus 10 and 3 up make 14 sounds, the first of them the down clip.
        Assert.Equal(14, shots.Count);
        Assert.Same(l.Down, shots[0].Clip);
        Assert.All(shots.Skip(1), s => Assert.Same(l.Up, s.Clip));
        Assert.All(shots, s => Assert.Equal(0.2f, s.Volume));
    }

    [Fact]
    public void AWrongNumber_RunsTheNgTalk_AndKeepsTheDigits()
    {
        var l = new Lock();
        l.Open(1, 2, 3);
        l.Turn(0, 1); l.Turn(1, 2); l.Turn(2, 4);
        l.Window.check();
        Assert.Equal(["num_ng"], l.Talks);
        Assert.DoesNotContain(l.Calls, c => c.what == "ok");
        Assert.Equal("124", l.Shown);
        Assert.True(l.Window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheRightNumber_PlaysTheConfirmAndCallsOk_ButLeavesTheLockOpen()
    {
        var l = new Lock();
        l.Open(7, 4, 0);
        // Three steps down from 0 give 9, 8, 7 and four up give 4; the last digit stays 0, which
        // makes 740.
        l.Turn(0, 3, up: false); l.Turn(1, 4);
        // The seven turns have played sounds too, so they are cleared to leave the confirm as the
        // single shot.
        l.Audio.Clear();
        l.Window.check();
        Assert.Empty(l.Talks);
        Assert.Equal(["open", "ok"], l.Calls.Select(c => c.what));
        Assert.Same(l.Ok, Assert.Single(l.Audio.OfKind(AudioEventKind.PlayOneShot)).Clip);
        Assert.True(l.Window.SceneObject.ActiveSelf);
        l.Window.close();
        Assert.Equal(["open", "ok", "close"], l.Calls.Select(c => c.what));
        Assert.False(l.Window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AWrongNumber_StartsTheTalkScriptByItsMessageThroughTheExecuter()
    {
        var l = new Lock(realTalks: true);
        l.Open(1, 2, 3);
        // The digits still read 000, so the answer 1, 2, 3 does not match.
        l.Window.check();
        // The talk runs over several frames; the end marker in the log shows that the script was
        // found and finished.
        l.Host.Run(10);
        Assert.DoesNotContain(l.Runtime.Log.Entries, e => e.Text.StartsWith("TalkExecuter:not found", StringComparison.Ordinal));
        Assert.Contains(l.Runtime.Log.Entries, e => e.Text == "!!end commands!!");
    }

    [Fact]
    public void TooFewExpectedDigits_CountAsWrong()
    {
        var l = new Lock();
        // Both expected digits match the 0 shown, but the lock has three digits, so a shorter
        // answer must not pass on the part it covers.
        l.Open(0, 0);
        l.Window.check();
        Assert.Equal(["num_ng"], l.Talks);
    }

    [Fact]
    public void ClickingADigitButton_ThroughTheUIRayCast_TurnsItsDigit()
    {
        var l = new Lock();
        l.Open(7, 4, 0);
        l.Click(new Vector2(560, 220)); // Up1
        l.Click(new Vector2(710, 440)); // Down2
        // Up on the middle digit gives 1 and Down on the last wraps to 9, while the first stays 0.
        Assert.Equal("019", l.Shown);
    }

    [Fact]
    public void ADigitThatDoesNotExist_IsAnErrorAndChangesNothing()
    {
        var l = new Lock();
        l.Open(7, 4, 0);
        // Valid indexes run from 0 to 2, so 3 and -1 lie just outside. Each call logs one error
        // and leaves the digits alone.
        l.Window.addNum(3);
        l.Window.subtractNum(-1);
        Assert.Equal("000", l.Shown);
        Assert.Equal(2, l.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("does not exist")));
    }
}
