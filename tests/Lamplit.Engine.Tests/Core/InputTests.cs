/*
 * Follows input from a script line to what a behaviour reads in its frame. One test runs scripted
 * lines through a HeadlessHost and a logging Probe; others drive InputState and InputScript
 * directly, calling BeginFrame before a frame's presses because it clears the down and up marks of
 * the frame before. The tests of bad scripts look for a fragment of the exception's message. The
 * last test covers the Guids and RandomSource helpers instead.
 */
using System.Numerics;

namespace Lamplit.Engine.Tests.Core;

public class InputTests
{
    /// <summary>
    /// Asks in a fixed order, so a frame with several answers logs them as down, held, up, click;
    /// frame 2 gives "down 2" and then "held 2".
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void OnFrame()
        {
            if (Input.GetKeyDown(KeyCode.Tab)) Seen.Add($"down {Time.FrameCount}");
            if (Input.GetKey(KeyCode.Tab)) Seen.Add($"held {Time.FrameCount}");
            if (Input.GetKeyUp(KeyCode.Tab)) Seen.Add($"up {Time.FrameCount}");
            if (Input.GetMouseButtonDown(0)) Seen.Add($"click {Time.FrameCount} {Input.PointerPosition.X},{Input.PointerPosition.Y}");
        }
    }

    [Fact]
    public void ScriptedKeysAndClicks_ArriveAtTheirFrames()
    {
        var host = new HeadlessHost();
        // Held for two frames from frame 2: frames 2 and 3 report it as held, and frame 4 reports
        // the release and no longer the hold.
        host.Input.AddLine("2 hold Tab 2");
        host.Input.AddLine("6 click 10 20");
        var s = new Scene("s");
        var p = s.CreateObject("p").AddComponent<Probe>();
        host.Runtime.AddScene(s);
        host.Run(7);
        Assert.Equal(["down 2", "held 2", "held 3", "up 4", "click 6 10,20"], p.Seen);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_BothCount()
    {
        var st = new InputState();
        st.BeginFrame();
        // The down and up marks outlast the change of state within a frame, while GetKey tells the
        // state at the moment of asking, which is released.
        st.Press(KeyCode.Space); st.Release(KeyCode.Space);
        Assert.True(st.GetKeyDown(KeyCode.Space) && st.GetKeyUp(KeyCode.Space));
        Assert.False(st.GetKey(KeyCode.Space));
        st.BeginFrame();
        Assert.False(st.GetKeyDown(KeyCode.Space));
        Assert.False(st.GetKeyDown(KeyCode.None));
        // No move came before, so the delta is measured from 0,0 and equals the new position.
        st.MovePointer(new Vector2(3, 4));
        Assert.Equal(new Vector2(3, 4), st.PointerDelta);
    }

    /// <summary>
    /// Several of these would get past a plain parse. Enum parsing in .NET accepts "65" and "A,B",
    /// the Arabic digit five counts as a digit in Unicode, and 1e40 is beyond the range of a float.
    /// The largest long is refused as a frame number, and as a hold length it would overflow once
    /// added to frame 3.
    /// </summary>
    [Theory]
    [InlineData("x press Tab", "frame number")]
    [InlineData("0 press Tab", "frame number")]
    [InlineData("3 jump", "unknown action")]
    [InlineData("3 press Bogus", "unknown key")]
    [InlineData("3 press", "takes 1 argument")]
    [InlineData("3 move 1", "takes 2 arguments")]
    [InlineData("3 move a b", "not a number")]
    [InlineData("3 click 4", "no arguments or X Y")]
    [InlineData("3 mousedown sideways", "unknown mouse button")]
    [InlineData("3 scroll abc", "'abc' is not a number")]
    [InlineData("3 scroll 1e40", "not a number")]
    [InlineData("3 tap ٥", "unknown key '٥'")]
    [InlineData("3 tap A,B", "unknown key 'A,B'")]
    [InlineData("3 tap 65", "unknown key")]
    [InlineData("3 tap None", "unknown key")]
    [InlineData("9223372036854775807 tap A", "frame number")]
    [InlineData("3 hold A 9223372036854775807", "more frames")]
    public void BadScriptLines_SayWhatIsWrong(string line, string expected)
    {
        // AddLine itself throws, so a bad line is known when the script is read and not when its
        // frame comes.
        var e = Assert.Throws<InputScriptException>(() => new InputScript().AddLine(line));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// A lone digit stands for the key in the digit row, so "7" gives Alpha7, whereas a number such
    /// as "65" is refused as a key.
    /// </summary>
    [Theory]
    [InlineData("tap a", KeyCode.A)]
    [InlineData("tap 7", KeyCode.Alpha7)]
    [InlineData("tap uparrow", KeyCode.UpArrow)]
    public void KeyNames_AreWholeNamesInAnyCase_OrOneAsciiDigit(string action, KeyCode key)
    {
        var script = new InputScript();
        script.AddLine("1 " + action);
        var st = new InputState();
        st.BeginFrame();
        script.Apply(1, st);
        Assert.True(st.GetKeyDown(key));
    }

    [Fact]
    public void ScriptFile_ErrorNamesFileAndLine()
    {
        var path = Path.Combine(Path.GetTempPath(), $"input-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, ["# comment", "", "1 press Tab", "2 presss Tab"]);
        try
        {
            var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
            Assert.StartsWith($"{path}:4:", e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Guids_HaveThe36CharacterLowerCaseForm_AndRandomIsSeedable()
    {
        var g = Guids.New();
        Assert.True(Guids.IsValid(g));
        Assert.False(Guids.IsValid(g.ToUpperInvariant()));
        Assert.False(Guids.IsValid(g.Replace("-", "")));
        // Two sources with the same seed must give the same sequence.
        var a = new RandomSource(7); var b = new RandomSource(7);
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => a.Range(0f, 10f)), Enumerable.Range(0, 5).Select(_ => b.Range(0f, 10f)));
        // The integer range leaves out its upper end: Range(2, 5) gives 2, 3 or 4.
        Assert.All(Enumerable.Range(0, 100).Select(_ => a.Range(2, 5)), v => Assert.InRange(v, 2, 4));
    }
}
