/*
 * Drives the case list, its detail panel and the recollection button through real clicks and
 * frames, and checks the load errors for a case list with a missing event. Files builds a whole
 * scene in code, adds it to a headless world and steps one frame, after which the list has its
 * buttons. From there a test sets an event's stateType, calls updateList to bring the buttons in
 * line, and presses one to fill the detail panel.
 */
using System.Numerics;
using static Lamplit.Game.Tests.State.StateWorld;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.UI;

public class CaseFileTests
{
    /// <summary>Three cases in a list with a button template, the detail panel, a loading screen and a translation table.</summary>
    private sealed class Files : IDisposable
    {
        public readonly Lamplit.Game.Tests.State.StateWorld W = new();
        public readonly Scene Scene = new("cases");
        public readonly EventAsset Lamp = Ev("The Dark Lamp"), Letter = Ev("The Missing Letter"), Relight = Ev("Relight the Lamp");
        public readonly CaseUIScript List;
        public readonly CaseDetailUIScript Detail;
        public readonly TextLabel Title, Text, Hint;
        public readonly Image Picture;
        public readonly CSVImporter Csv;
        public readonly SceneObject LoadScreen;
        public readonly Texture LampPicture = new() { Name = "lamp" };

        public Files(GlobalVariableStringAsset? prefix = null, Action<Files>? before = null)
        {
            // Ev sets only the asset's Name; the list and the panel show eventName, so it is
            // copied over here.
            foreach (var e in new[] { Lamp, Letter, Relight }) e.eventName = e.Name;
            Lamp.description = "The lamp has gone dark.";
            Lamp.memo = "The lens cracked.";
            Lamp.hint = "Start with Mina.";
            Lamp.sprite = LampPicture;
            // Letter has no description, hint or sprite; tests of the full detail panel use Lamp.
            Letter.memo = "Oskar dropped the bag.";
            Csv = Scene.CreateObject("Csv").AddComponent<CSVImporter>();
            var loader = Scene.CreateObject("Loading").AddComponent<LoadUIScript>();
            LoadScreen = Scene.CreateObject("LoadScreen");
            loader.LoadUIObject = LoadScreen;
            var canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
            var listObj = Scene.CreateObject("List", canvas.Transform);
            var template = Scene.CreateObject("Template", listObj.Transform);
            var cb = template.AddComponent<CaseButtonScript>();
            cb.button = template.AddComponent<Button>();
            cb.nameText = template.AddComponent<TextLabel>();
            // The template is only a pattern for the list's buttons. It is switched off and does
            // not appear in List.buttons, so Titles has exactly one entry per case.
            template.SetActive(false);
            List = listObj.AddComponent<CaseUIScript>();
            List.caseEventSOs = [Lamp, Letter, Relight];
            List.templateButton = cb;
            List.caseSO = prefix;
            var panel = Scene.CreateObject("Detail", canvas.Transform);
            Detail = panel.AddComponent<CaseDetailUIScript>();
            Detail.caseTitle = Title = Scene.CreateObject("Title", panel.Transform).AddComponent<TextLabel>();
            Detail.caseText = Text = Scene.CreateObject("Text", panel.Transform).AddComponent<TextLabel>();
            Detail.hintText = Hint = Scene.CreateObject("Hint", panel.Transform).AddComponent<TextLabel>();
            Detail.caseImage = Picture = Scene.CreateObject("Picture", panel.Transform).AddComponent<Image>();
            // Runs before the scene is added, so translations and event states set here are in
            // place when the list is first filled. Anything changed after the constructor needs an
            // updateList call to show.
            before?.Invoke(this);
            W.Runtime.AddScene(Scene);
            W.Host.Step();
        }

        public string[] Titles => List.buttons.Select(b => b.nameText!.text).ToArray();

        /// <summary>
        /// The index counts from 0 while the titles count from 1: Press(1) clicks the button that
        /// reads CASE2.
        /// </summary>
        public void Press(int i) => List.buttons[i].button!.Click();

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void ACaseNotStarted_ShowsItsNumberAndQuestionMarks_AndCannotBeOpened_UntilItStartsAndTheListIsUpdated()
    {
        using var f = new Files();
        // Only the first case is started, so the other two keep their numbers but show question
        // marks in place of their names.
        f.Lamp.stateType = StateType.Active;
        f.List.updateList();
        Assert.Equal(["CASE1_The Dark Lamp", "CASE2_??????", "CASE3_??????"], f.Titles);
        Assert.False(f.Detail.SceneObject.ActiveSelf);
        // CASE2 has not started, so its click must leave the panel closed.
        f.Press(1);
        Assert.False(f.Detail.SceneObject.ActiveSelf);

        // A copy taken before the update. Comparing List.buttons with itself later would prove
        // nothing; comparing with the copy shows that updateList reuses its buttons and does not
        // build new ones.
        var buttons = f.List.buttons.ToArray();
        f.Letter.stateType = StateType.Active;
        f.List.updateList();
        Assert.Equal(buttons, f.List.buttons);
        Assert.Equal("CASE2_The Missing Letter", f.Titles[1]);
        f.Press(1);
        Assert.True(f.Detail.SceneObject.ActiveSelf);
        Assert.Equal("The Missing Letter", f.Title.text);
        // One click, one opening: the update replaced the button's click rather than adding a second.
        f.Letter.stateType = StateType.Complete;
        f.List.updateList();
        f.List.updateList();
        // updateList has been called four times in this test by now, so a click added on each call
        // would give a higher count.
        Assert.Equal(1, f.List.buttons[1].button!.onClick.ListenerCount);
    }

    /// <summary>
    /// Failed is shown like Active: the description alone. Only Complete adds the memo, on a new
    /// line under the description. The hint is shown in all three states.
    /// </summary>
    [Theory]
    [InlineData(StateType.Active, "The lamp has gone dark.")]
    [InlineData(StateType.Failed, "The lamp has gone dark.")]
    [InlineData(StateType.Complete, "The lamp has gone dark.\nThe lens cracked.")]
    public void TheDetail_ShowsTheResolutionUnderTheDescription_OnlyOnceTheCaseIsComplete(StateType state, string text)
    {
        using var f = new Files();
        f.Lamp.stateType = state;
        f.List.updateList();
        f.Press(0);
        Assert.Equal(("The Dark Lamp", text, "Start with Mina."), (f.Title.text, f.Text.text, f.Hint.text));
        Assert.Same(f.LampPicture, f.Picture.texture);
    }

    [Fact]
    public void TranslatedCasesAndPrefix_AreShownInTheListAndTheDetail()
    {
        var prefix = new GlobalVariableStringAsset { Name = "prefix" };
        using var f = new Files(prefix, before: f =>
        {
            // Rows are found by the asset's guid. The prefix is taken from column 0 of its row and
            // replaces CASE in every title, also for cases that have not started.
            f.Csv.dic[prefix.guid] = ["事件", "", "", "", "", "", ""];
            // Columns 0 to 3 come back as the title, the description, the resolution and the hint,
            // as the last assertion shows. Letter and Relight need no row, since their names are
            // hidden.
            f.Csv.dic[f.Lamp.guid] = ["消えた灯", "灯が消えた。", "レンズが割れた。", "ミナから。", "", "", ""];
            // Both the initial and the current state are set, so the case is Complete whether or
            // not start-up goes back to the initial state.
            f.Lamp.initialStateType = StateType.Complete;
            f.Lamp.stateType = StateType.Complete;
        });
        // No updateList call comes before this, so it also checks that the list fills itself when
        // the scene starts.
        Assert.Equal(["事件1_消えた灯", "事件2_??????", "事件3_??????"], f.Titles);
        f.Press(0);
        Assert.Equal(("消えた灯", "灯が消えた。\nレンズが割れた。", "ミナから。"), (f.Title.text, f.Text.text, f.Hint.text));
    }

    [Fact]
    public void TheRecollection_SwitchesItsObjectsBehindTheLoadingScreen_AndTwoPressesGiveBackTheFirstState()
    {
        using var w = new Lamplit.Game.Tests.State.StateWorld();
        var scene = new Scene("study");
        var loader = scene.CreateObject("Loading").AddComponent<LoadUIScript>();
        var screen = scene.CreateObject("LoadScreen");
        loader.LoadUIObject = screen;
        var then = scene.CreateObject("Then");
        var lamp = scene.CreateObject("Lamp");
        var button = scene.CreateObject("Recollect");
        var press = button.AddComponent<Button>();
        var k = button.AddComponent<KaisouUIScript>();
        k.targetObjects = [then, lamp];
        w.Runtime.AddScene(scene);
        w.Host.Step();
        // Both targets are off after the first frame, so the first press turns them on and the
        // second turns them off again.
        Assert.False(then.ActiveSelf || lamp.ActiveSelf);

        var states = new List<(bool screen, bool then)>();
        for (int n = 0; n < 2; n++)
        {
            press.Click();
            // Read after the click on purpose. Were the switch made at once, this would already
            // hold the new state, the loop would run its 60 frames, and the screen would be gone
            // when the pair is recorded.
            bool before = then.ActiveSelf;
            // The change comes while the loading screen is up, a quarter second in.
            for (int i = 0; i < 60 && then.ActiveSelf == before; i++) w.Host.Step();
            states.Add((screen.ActiveSelf, then.ActiveSelf));
            Assert.Equal(then.ActiveSelf, lamp.ActiveSelf);
            // Sixty more frames let the loading screen finish, so the second press starts with it
            // hidden.
            for (int i = 0; i < 60; i++) w.Host.Step();
        }
        Assert.Equal([(true, true), (true, false)], states);
        Assert.False(screen.ActiveSelf);

        // Calling clickButton directly switches the objects at once, with no frame in between; the
        // wait belongs to the button's click.
        k.clickButton();
        Assert.True(then.ActiveSelf);
    }

    /// <summary>
    /// The tilde is YAML's null, an entry that names nothing, and its message counts cases from 1.
    /// The other entry names a file that does not exist, and its message must give that path.
    /// </summary>
    [Theory]
    [InlineData("~", "case 2 names no event")]
    [InlineData("events/missing.yaml", "events/missing.yaml")]
    public void ACaseWhoseEventIsMissing_IsRefusedAtLoad_WithFileAndLine(string entry, string says)
    {
        var dir = Directory.CreateTempSubdirectory("lamplit-cases");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "events"));
            // The first entry is valid, so only the second can cause the error.
            File.WriteAllText(Path.Combine(dir.FullName, "events", "case1.yaml"), "type: EventAsset\neventName: One\n");
            File.WriteAllText(Path.Combine(dir.FullName, "scenes", "test.yaml"),
                "objects:\n  - name: List\n    components:\n      - type: CaseUIScript\n        templateButton: {object: ./B, type: CaseButtonScript}\n        caseEventSOs:\n          - events/case1.yaml\n          - " + entry + "\n"
                + "    children:\n      - name: B\n        components:\n          - {type: CaseButtonScript}\n");
            var e = Assert.Throws<ContentException>(() => new ContentLibrary(dir.FullName, GameSession.ContentTypes).LoadScene("test"));
            Assert.Equal("scenes/test.yaml", e.File);
            Assert.InRange(e.Line, 6, 8);
            Assert.Contains(says, e.Message);
        }
        finally { dir.Delete(true); }
    }
}
