/*
 * Checks SubTalk, the step that shows a line of talk and holds the list until the player clicks or
 * holds Tab. Line builds a talk window and one SubTalk, and starts it in frame 1, the frame in
 * which the text appears. Clicks count from the next frame on and Tab from the one after that.
 * Once the line is told to end it takes one closing frame, and the list takes one more, so the
 * node ends two frames after the input that counted.
 */
using MyCommands;

namespace Lamplit.Game.Tests.Commands.Talk;

public class SubTalkTests
{
    /// <summary>
    /// The length of one host frame. The Tab tests add it up themselves, so it must match the step
    /// the host uses.
    /// </summary>
    private const float Dt = 1f / 60f;

    private sealed class Line
    {
        public readonly StepFixture<MySubCommands> F = new();
        public readonly TalkUIScript Window;
        public readonly SubTalk Talk;

        /// <summary>
        /// The talk window is made before the step runs. A tabWait of 0 lets Tab end the line as
        /// soon as Tab is looked at.
        /// </summary>
        public Line(string text = "The lamp is dark.", float tabWait = 0.1f)
        {
            Window = TalkPieces.Window(F.Scene);
            Talk = F.Add<SubTalk>(t => { t.talk = text; t.TabWait = tabWait; });
        }

        /// <summary>Starts the node in frame 1 (the line is shown in that frame) and returns the frame it ends in.</summary>
        public long Run() { F.Start(); return F.RunToEnd(); }
    }

    [Fact]
    public void AClickInTheFrameAfterTheLineIsShownEndsItThere()
    {
        var l = new Line();
        l.F.Host.Input.Click(2);
        Assert.Equal(4, l.Run()); // line ends in 3 after its closing frame; the list's own frame makes 4
        Assert.Contains("TextUI:The lamp is dark.", l.F.LogTexts);
    }

    /// <summary>
    /// The mouse position decides who gets the click in frame 2. Only a usable control keeps it
    /// from the line; a disabled one lets it through and is not clicked itself.
    /// </summary>
    [Theory]
    [InlineData("arrow", true, false)]      // the lock's arrow takes the click: the line stays
    [InlineData("disabled", false, true)]   // a control that cannot be used takes nothing
    [InlineData("panel", false, true)]      // a picture with no control is no reason to keep the line
    [InlineData("nothing", false, true)]
    public void AClickTakenByAControl_DoesNotEndTheLine(string over, bool clicksTheControl, bool endsTheLine)
    {
        var l = new Line();
        var (arrow, disabled, at) = TalkPieces.Controls(l.F.Scene);
        int arrowClicks = 0, disabledClicks = 0;
        arrow.onClick.AddListener(() => arrowClicks++);
        disabled.onClick.AddListener(() => disabledClicks++);
        l.F.Host.Input.Click(2, at[over]);
        l.F.Start();
        // Frame 4 is when a line that took the click of frame 2 would be done, so Done is read at
        // the earliest frame that can tell the cases apart.
        l.F.Host.Run(3);
        Assert.Equal(endsTheLine, l.F.Done);
        Assert.Equal(clicksTheControl ? 1 : 0, arrowClicks);
        Assert.Equal(0, disabledClicks);
        if (!endsTheLine)
        {
            l.F.Host.Input.Click(l.F.Frame + 1, at["nothing"]);
            l.F.Host.Run(4);
            Assert.True(l.F.Done, "a click away from the controls still ends the line");
        }
    }

    /// <summary>
    /// The click in frame 1 must not close a line the player has not seen yet. The one in frame 6
    /// does, and the node ends in 8.
    /// </summary>
    [Fact]
    public void AClickInTheFrameTheLineIsShownDoesNotCount()
    {
        var l = new Line();
        l.F.Host.Input.Click(1);
        l.F.Host.Input.Click(6);
        Assert.Equal(8, l.Run());
    }

    /// <summary>
    /// One click closes the line at once and does not first complete the text, so fewer characters
    /// are visible than the line has.
    /// </summary>
    [Fact]
    public void AClickEndsTheLineWhileItIsStillBeingTyped()
    {
        var l = new Line("A long line that takes a while to type out.");
        l.F.Host.Input.Click(4);
        Assert.Equal(6, l.Run());
        Assert.True(l.Window.TalkText!.maxVisibleCharacters < l.Window.TalkText.text.Length);
    }

    /// <summary>
    /// Shown in 1, Tab passes in 3, the line closes in 4 and the list ends in 5.
    /// </summary>
    [Fact]
    public void TabHeldWithNoDelayEndsTheLineTwoFramesAfterItWasShown()
    {
        var l = new Line(tabWait: 0);
        l.F.Host.Input.Press(1, KeyCode.Tab);
        Assert.Equal(5, l.Run()); // test passes in frame 3
    }

    /// <summary>
    /// 0.1 s is nominally six frames of 1/60 s, counted from frame 3, but adding floats may fall
    /// just short and need a seventh.
    /// </summary>
    [Fact]
    public void TabHeldEndsTheLineOnceTheFrameTimesFromTheSecondFrameReachTabWait()
    {
        var l = new Line(tabWait: 0.1f);
        l.F.Host.Input.Press(1, KeyCode.Tab);
        // The frame durations are added from frame 3 on, the same way the line adds them.
        float gathered = 0;
        long passes = 2;
        // Adds in the same way as the line does, so both round alike; a fixed frame number could
        // be one off.
        while (gathered < 0.1f) { passes++; gathered += Dt; }
        Assert.Equal(passes + 2, l.Run());
    }

    [Fact]
    public void TabDoesNotEndTheLineBeforeTheSecondFrame_EvenWithTimeGathered()
    {
        var l = new Line(tabWait: 0);
        l.F.Host.Input.Press(1, KeyCode.Tab);
        l.F.Start();
        l.F.Host.Step(); // frame 2: only a click can end the line here
        Assert.False(l.F.Done);
        Assert.Equal(5, l.F.RunToEnd());
    }

    /// <summary>
    /// WaitTime lives on the step and not in its run, so cutting the run does not clear it. Only a
    /// line that ends normally sets it back to 0.
    /// </summary>
    [Fact]
    public void TimeGatheredByACutRunCarriesIntoTheNextRun()
    {
        var l = new Line(tabWait: 0.1f);
        l.F.Start();
        l.F.Host.Run(4); // frames 2..5: 3 frame times gathered
        l.F.Node.StopAllTasks();
        Assert.Equal(3 * Dt, l.Talk.WaitTime, 5);

        // Next run: Tab is held from the start; the gathered 0.05 s shortens the wait.
        long start = l.F.Frame;
        l.F.Host.Input.Press(start + 1, KeyCode.Tab);
        // Started directly, because Start would step a frame first. With 0.05 s in hand, nominally
        // three more frames are needed, which puts the end about six frames after this start.
        var run = l.F.Node.StartTask(l.F.Node.Execute(l.F.Node.SceneObject));
        Assert.True(l.F.Host.RunUntil(() => run.IsDone, 100));
        float gathered = 3 * Dt;
        long passes = 1;
        while (gathered < 0.1f) { passes++; gathered += Dt; }
        Assert.Equal(start + passes + 2, l.F.Frame);
        Assert.Equal(0, l.Talk.WaitTime);
    }

    /// <summary>
    /// The mouth must be closed again when the line ends, or it would go on moving with no one
    /// talking.
    /// </summary>
    [Fact]
    public void TheLineChangesTheFaceAndMovesTheMouthWhileItIsUp()
    {
        var l = new Line();
        var (face, smile, _) = TalkPieces.Face(l.F.Scene);
        l.Talk.selectFaceScript = face;
        l.Talk.selectFaceType = smile;
        l.F.Host.Input.Click(5);
        l.F.Start();
        Assert.Same(smile, face.nowFaceControlSO);
        Assert.True(face.loopMouth);
        l.F.RunToEnd();
        Assert.False(face.loopMouth);
    }

    /// <summary>
    /// A null selectFaceType means that the face is left as it is; it does not reset it.
    /// </summary>
    [Fact]
    public void WithoutLipSyncTheMouthStaysStill_WithoutAFaceTypeTheFaceStays()
    {
        var l = new Line();
        var (face, _, worried) = TalkPieces.Face(l.F.Scene);
        face.nowFaceControlSO = worried;
        l.Talk.selectFaceScript = face;
        l.Talk.lipSync = false;
        l.F.Host.Input.Click(3);
        l.F.Start();
        Assert.False(face.loopMouth);
        Assert.Same(worried, face.nowFaceControlSO);
        l.F.RunToEnd();
    }

    /// <summary>
    /// The table is looked up by the step's guid, which is why the row is written with l.Talk.guid.
    /// The second line has no row and falls back to its own text.
    /// </summary>
    [Fact]
    public void TheLineIsTranslatedWhenTheTableHasIt()
    {
        var l = new Line("Good evening.");
        var folder = Directory.CreateTempSubdirectory("lamplit-talk-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Translation"));
            File.WriteAllText(Path.Combine(folder, "Translation", "ja.csv"), $"memo1,memo2,id,data1,data2,data3,data4\nline,1,{l.Talk.guid},こんばんは。,-,-,-\n");
            l.F.Runtime.GameDataPath = folder;
            l.F.Scene.CreateObject("CSVImporter").AddComponent(new CSVImporter { fileNames = ["ja.csv"] }, runHooks: false);
            l.F.Add<SubTalk>(t => t.talk = "Untranslated.");
            l.F.Host.Input.Click(2);
            // The first line ends in frame 3 and the second is shown there, so a click in 5 is
            // late enough to count for it.
            l.F.Host.Input.Click(5);
            l.Run();
            Assert.Equal(["TextUI:こんばんは。", "TextUI:Untranslated."], l.F.LogTexts.Where(t => t.StartsWith("TextUI:")));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void EditorNameDescriptionAndColour()
    {
        var l = new Line("Hello");
        var (face, smile, _) = TalkPieces.Face(l.F.Scene);
        Assert.Equal(("Talk", "Hello"), (l.Talk.commandName, l.Talk.description));
        l.Talk.selectFaceScript = face;
        Assert.Equal("Hello / Mina", l.Talk.description);
        l.Talk.selectFaceType = smile;
        Assert.Equal("Hello / Mina / smiling", l.Talk.description);
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), l.Talk.color);
        Assert.True(Guids.IsValid(l.Talk.guid));
        // The guid is the key for translations, so two steps must not share one.
        Assert.NotEqual(l.Talk.guid, new SubTalk().guid);
    }

    [Fact]
    public void SearchCharacterObjectFindsTheLocalVariableNamedCharacter()
    {
        var l = new Line();
        Assert.Null(l.Talk.searchCharacterObject());
        // Comes first with another id, so the search has to compare ids and cannot just take the
        // first component it finds. With no match it gives null.
        var other = l.Talk.SceneObject.AddComponent<LocalVariableObjectScript>();
        other.id = "place";
        var character = l.Talk.SceneObject.AddComponent<LocalVariableObjectScript>();
        character.id = "character";
        Assert.Same(character, l.Talk.searchCharacterObject());
    }
}
