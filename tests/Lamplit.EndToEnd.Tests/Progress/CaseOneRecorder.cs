/*
 * Plays case 1 in an in-process game and turns the play into a script file. Player does each input
 * twice, queueing it on the host for the next frame and adding a line with the same frame number
 * to Lines, so a replay gives the same input on the same frame. Frames pass only through the host,
 * between inputs. Record strings these actions together, checks the story's state on the way and
 * writes the file last, so a failed check leaves the existing script untouched.
 * CaseOnePlaythroughTests plays that file.
 */
using System.Globalization;
using System.Numerics;
using StateType = EventAsset.StateType;

namespace Lamplit.EndToEnd.Tests.Progress;

/// <summary>
/// Plays case 1 of the demo in-process the way a player would (pointing at an object before clicking it, clicking
/// each talk line once it is typed out, the buttons of the windows where they are drawn) and writes what it did as
/// a scripted input file. Run it again after the case's content has moved:
///   LAMPLIT_RECORD_CASE1=1 dotnet test tests/Lamplit.EndToEnd.Tests --filter CaseOneRecorder
/// </summary>
public class CaseOneRecorder
{
    public static string ScriptPath => Path.Combine(Repo.Content, "..", "playthroughs", "case1.txt");

    private sealed class Player(HeadlessHost host)
    {
        /// <summary>
        /// Comments and inputs in the order they were played; they become the body of the script.
        /// </summary>
        public readonly List<string> Lines = new();
        public Runtime Runtime => host.Runtime;
        public long Frame => Runtime.Time.FrameCount;
        public HeadlessHost Host => host;

        /// <summary>
        /// Must be set before Event is called, which uses it without a check.
        /// </summary>
        public ContentLibrary? Content;

        public EventAsset Event(string name) => Content!.LoadAsset<EventAsset>($"events/{name}.yaml");

        public void Note(string comment) => Lines.Add("# " + comment);

        /// <summary>
        /// Whole numbers in the invariant culture, so the script reads the same whatever the
        /// machine's locale.
        /// </summary>
        private static string P(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(p.X)} {MathF.Round(p.Y)}");

        public void ClickAt(Vector2 p)
        {
            // The next frame is the first that can still receive input. With Frame at 41 the click
            // is queued and written for 42, and the frames run afterwards carry play past it, so
            // the following input gets a later number.
            long at = Frame + 1;
            // Rounded just as P rounds, so that the click played here is the click written down.
            var q = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
            host.Input.Click(at, q);
            Lines.Add($"{at} click {P(q)}");
            host.Run(3);
        }

        /// <summary>Points at the object, then clicks it once its name shows beside the pointer.</summary>
        public void ClickObject(string path)
        {
            var o = Runtime.Scenes[0].Find(path) ?? throw new InvalidOperationException(path);
            var c = o.GetComponent<Collider>()!;
            // Aims at the collider's centre, taken from local to world to screen space.
            var s = Camera.GetMain(Runtime)!.WorldToScreenPoint(c.Transform.TransformPoint(c.center));
            // Z must be positive because a point behind the camera can also project to coordinates
            // inside the screen.
            Assert.True(s.Z > 0 && s.X is > 0 and < 1280 && s.Y is > 0 and < 720, $"{path} is not in view ({s})");
            var q = new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
            long at = Frame + 1;
            host.Input.Move(at, q);
            Lines.Add($"{at} move {P(q)}");
            // Gives the label time to appear before it is checked. With Frame at 100 the move
            // falls on 101 and the click, ten frames later, on 111.
            host.Run(10);
            Assert.True(RaycastUIScript.Instance!.LabelPosition != RaycastUIScript.Hidden, $"{path} is not named at {q}");
            ClickAt(q);
        }

        /// <summary>Clicks a door and waits until the loading screen it travels behind has gone.</summary>
        public void Travel(string path)
        {
            ClickObject(path);
            var screen = Runtime.Scenes[0].Find("UIOverlay/Load/LoadingScreen")!;
            // The wait ends as soon as the screen is inactive, so it relies on the door's click
            // having shown the screen by the time ClickObject returns.
            Assert.True(host.RunUntil(() => !screen.ActiveSelf, 600), $"the loading screen after {path} never went");
            host.Run(10);
        }

        public void ClickUI(string path) => ClickUI(Runtime.Scenes[0].Find(path) ?? throw new InvalidOperationException(path));

        public void ClickUI(SceneObject o)
        {
            string path = o.Transform.Path;
            var r = o.GetComponent<RectTransform>()!.ScreenRect;
            // Checks the whole chain of parents, since a button inside a closed window can still
            // be active itself.
            Assert.True(o.ActiveInHierarchy, $"{path} is not shown");
            ClickAt(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        }

        public void Tap(KeyCode key)
        {
            long at = Frame + 1;
            host.Input.Tap(at, key);
            Lines.Add($"{at} tap {key}");
            host.Run(3);
        }

        /// <summary>Clicks each of the next <paramref name="count"/> talk lines away once it is typed out, then waits for the window to go.</summary>
        public void Talk(int count, Action<int>? afterLine = null)
        {
            var window = TalkUIScript.Instance!;
            string before = "";
            for (int i = 0; i < count; i++)
            {
                // A line is ready when the window is fully opaque and a new text is completely
                // typed. Comparing with the previous text matters because the line just clicked
                // may still be showing, fully typed; two identical lines in a row would therefore
                // time out.
                Assert.True(host.RunUntil(() => window.GetComponent<UIGroup>()!.alpha >= 1 && window.TalkText!.text.Length > 0 && window.TalkText.text != before
                    && window.TalkText.maxVisibleCharacters >= window.TalkText.text.Length, 3000), $"talk line {i + 1} never came; at {Frame}: '{window.TalkText!.text}' {window.TalkText.maxVisibleCharacters} alpha {window.GetComponent<UIGroup>()!.alpha}; input: {string.Join(" | ", Lines.TakeLast(4))}; log: {string.Join(" | ", Runtime.Log.Entries.TakeLast(6).Select(e => e.Frame + " " + e.Text))}");
                host.Run(20);
                before = window.TalkText!.text;
                ClickAt(new Vector2(640, 640));
                // Called with 1 for the first line, after its click and before the next line is
                // awaited, so a caller can act between two lines.
                afterLine?.Invoke(i + 1);
            }
            // This also checks the count: with a line left over the window stays and the wait
            // fails, while a count too high already fails in the loop.
            Assert.True(host.RunUntil(() => window.GetComponent<UIGroup>()!.alpha <= 0, 600), "the talk window never went");
            host.Run(10);
        }

        public void Wait(int frames) => host.Run(frames);
    }

    /// <summary>Runs only when asked to: it rewrites a file of the repository.</summary>
    private sealed class WhenAskedFactAttribute : FactAttribute
    {
        public WhenAskedFactAttribute()
        {
            // Any value turns the recording on, even 0; only an unset variable skips it.
            if (Environment.GetEnvironmentVariable("LAMPLIT_RECORD_CASE1") is null) Skip = "writes playthroughs/case1.txt again when LAMPLIT_RECORD_CASE1 is set";
        }
    }

    [WhenAskedFact]
    public void Record()
    {
        // An empty data folder and a fixed seed keep earlier saves and chance out of the
        // recording.
        var session = GameSession.Open(new GameSessionOptions { ContentDir = Repo.Content, DataDir = Repo.TempDir(), Seed = 0, Configure = r => r.Log.Capture() });
        session.LoadScene("Main");
        var host = new HeadlessHost(session.Runtime);
        var p = new Player(host) { Content = session.Content };
        // ClickAt uses the frame after the current one, so stopping one short puts the click
        // exactly on NewGameFrame.
        host.Run((int)DemoSession.NewGameFrame - 1);
        p.Note("The title: New game.");
        p.ClickAt(DemoSession.NewGameButton);
        p.Note("Mina's greeting, six lines; Space lights the lantern after the fifth.");
        p.Talk(6, n => { if (n == 5) { p.Wait(30); p.Tap(KeyCode.Space); } });
        // The story must have moved on and no UI may lie under this point, or the window could
        // catch the click meant for Mina.
        Assert.True(host.RunUntil(() => p.Event("case1_hear_mina").stateType == StateType.Active && UISystem.For(p.Runtime).Raycast(new Vector2(640, 300)).Count == 0, 600));
        p.Wait(30);

        p.Note("Mina at the hearth tells her story: the search begins and she goes to the study.");
        p.ClickObject(MinaPath(p.Runtime));
        p.Talk(3);
        p.Note("Edgar's coat, then the mantel clock: Mina's remark on each, and her word on Edgar's habit.");
        p.ClickObject("CaseOne/Coat/Clue");
        p.Talk(2);
        p.ClickObject("CaseOne/Clock/Clue");
        p.Talk(2);
        p.Note("Through the door beside the hearth into the study; the logbook on the desk opens as a memo.");
        p.Travel("CaseOne/StudyDoor");
        p.ClickObject("CaseOne/Logbook/Clue");
        p.Talk(1);
        p.ClickUI("MemoUI/Memo/Panel/Window/Close");
        // The chest can be tried only now that the logbook has been read and its event is active.
        Assert.Equal(StateType.Active, p.Event("case1_open_chest").stateType);

        p.Note("The chest: its lock, first at 000 (the wrong number), then 7 4 0.");
        p.ClickObject("CaseOne/Chest/Lock");
        p.Wait(10);
        // The dials still stand at 000, so this is the wrong number and brings one talk line.
        p.ClickUI("UI/NumberLock/Confirm");
        p.Talk(1);
        // Each click raises a dial by one: seven on the first and four on the second, with the
        // third left at 0, give 740.
        for (int i = 0; i < 7; i++) p.ClickUI("UI/NumberLock/Up0");
        for (int i = 0; i < 4; i++) p.ClickUI("UI/NumberLock/Up1");
        p.ClickUI("UI/NumberLock/Confirm");
        p.Note("The lid comes up: two lines, then the brass key in the item window, closed.");
        p.Talk(2);
        // The item window opens by itself after the talk, so it is awaited rather than clicked
        // open.
        Assert.True(host.RunUntil(() => ItemDetailUIScript.Instance!.detailObject!.ActiveSelf, 120));
        p.Wait(20);
        p.ClickUI("InventoryUI/ItemDetail/Window/Close");

        p.Note("Back to the parlour (the hearth view); the tower door's memo, the key offered from the inventory and used.");
        p.Travel("CaseOne/ParlourDoor");
        p.ClickObject("CaseOne/TowerDoor/Locked");
        p.Wait(10);
        p.ClickUI("MemoUI/Memo/Panel/Window/Items");
        p.Wait(5);
        // Looked up only now, after the Items button has opened the list that holds the key's
        // button.
        p.ClickUI(KeyButton(p.Runtime));
        p.Wait(20);
        p.ClickUI("InventoryUI/ItemDetail/Window/Use");
        p.Talk(1);
        // The stairs are used next, so the key must have completed the climb's event first.
        Assert.Equal(StateType.Complete, p.Event("case1_climb_tower").stateType);

        p.Note("Up the tower stairs to the lamp room, and the cracked lens.");
        p.Travel("CaseOne/TowerDoor/Stairs");
        p.ClickObject("CaseOne/Lens");
        p.Talk(3);
        Assert.Equal(StateType.Complete, p.Event("case1_find_fault").stateType);
        p.Wait(60);

        // Taken after the closing wait, so the frame count in the header covers it as well.
        long last = p.Frame;
        var header = new[]
        {
            "# Case 1 of The Dark Lamp, from the title's New game to \"Find the fault\", clicked where a player clicks.",
            "# Written by CaseOneRecorder (tests/Lamplit.EndToEnd.Tests/Progress); run it for " + last + " frames:",
            "#   dotnet run --project src/Lamplit -- --headless --frames " + last + " --input playthroughs/case1.txt",
        };
        Directory.CreateDirectory(Path.GetDirectoryName(ScriptPath)!);
        File.WriteAllLines(ScriptPath, header.Concat(p.Lines));
    }

    /// <summary>
    /// Looked up at the time of the click and among inactive objects too; Single throws unless
    /// exactly one character has this name.
    /// </summary>
    private static string MinaPath(Runtime r) => r.FindObjectsOfType<CharacterScript>(includeInactive: true).Single(c => c.SceneObject.Name == "Mina").SceneObject.Transform.Path;

    /// <summary>
    /// Found by its visible label, so renaming the item in the content makes Single throw here.
    /// </summary>
    private static SceneObject KeyButton(Runtime r) => r.FindFirstObjectOfType<ItemListUIScript>()!.buttons.Single(b => b.itemNameText!.text == "Brass key").SceneObject;
}
