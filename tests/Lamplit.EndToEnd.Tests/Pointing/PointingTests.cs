using System.Numerics;
using Lamplit.EndToEnd.Tests.Talk;

namespace Lamplit.EndToEnd.Tests.Pointing;

/// <summary>The demo's parlour pointed at headless: names beside the pointer, clicks, the talk window in front, the views and their buttons.</summary>
public class PointingTests
{
    private sealed class Game
    {
        public readonly HeadlessHost Host;

        public Game(string content)
        {
            Host = DemoSession.Open(content);
            // New game on the title; play begins once the title has gone.
            Host.Input.Click(DemoSession.NewGameFrame, DemoSession.NewGameButton);
            var title = Runtime.FindFirstObjectOfType<TitleScript>()!;
            Assert.True(Host.RunUntil(() => !title.SceneObject.ActiveSelf, 2000), "the title never went");
            Assert.True(Host.RunUntil(() => UISystem.For(Runtime).Raycast(new Vector2(640, 300)).Count == 0, 600), "the loading screen never went");
            // Nothing in the world answers the pointer while a talk runs: the opening is played through first.
            DemoSession.PlayOpening(Host);
            TalkDone();
        }

        /// <summary>Waits until no talk runs and the talk window has faded out.</summary>
        public void TalkDone() =>
            Assert.True(Host.RunUntil(() => PerRuntime<MyCommands.MyCommandExecuter>.Live() is not { runtime: true }
                                            && TalkUIScript.Instance!.GetComponent<UIGroup>()!.alpha <= 0, 600), "the talk never ended");

        public Runtime Runtime => Host.Runtime;
        public long Frame => Runtime.Time.FrameCount;
        public RaycastUIScript Label => RaycastUIScript.Instance!;
        public string LabelText => Label.text!.text;
        public bool LabelShown => Label.LabelPosition != RaycastUIScript.Hidden;

        public SceneObject Find(string path) => Runtime.Scenes[0].Find(path) ?? throw new InvalidOperationException(path);

        /// <summary>Where the centre of an object's collider is seen on the screen, from the main camera as it is now.</summary>
        public Vector2 On(string path)
        {
            var c = Find(path).GetComponent<Collider>()!;
            var s = Camera.GetMain(Runtime)!.WorldToScreenPoint(c.Transform.TransformPoint(c.center));
            Assert.True(s.Z > 0 && s.X is > 0 and < 1280 && s.Y is > 0 and < 720, $"{path} is not in view ({s})");
            return new Vector2(s.X, s.Y);
        }

        public void Move(Vector2 to)
        {
            Host.Input.Move(Frame + 1, to);
            Host.Step();
        }

        public long Click()
        {
            long at = Frame + 1;
            Host.Input.Click(at);
            Host.Run(2);
            return at;
        }

        public List<LogEntry> Inspected() => Runtime.Log.Entries.Where(e => e.Text.StartsWith("Inspect:", StringComparison.Ordinal)).ToList();

        private int view; // 0 door, 1 hearth

        /// <summary>Goes to the parlour's other view on the map, as a player would: the side menu's Map, then the view's icon.</summary>
        public void SwitchView()
        {
            view = 1 - view;
            TravelTo(view == 0 ? "Parlour/Views/Door" : "Parlour/Views/Hearth");
        }

        public void TravelTo(string viewPath)
        {
            var look = Find(viewPath).GetComponent<LookCameraScript>()!;
            var map = Runtime.FindFirstObjectOfType<MapScript>()!;
            DemoSession.ClickSideMenu(Host, "Map");
            Assert.True(MapUIScript.Instance!.IsOpen, "the side menu's Map button did not open the map");
            var icon = map.mapIcons.Single(i => Vector3.Distance(i.iconObject.Transform.LocalPosition,
                MapIconAt(map, look.Transform.Position)) < 0.01f);
            var r = icon.iconObject.GetComponent<RectTransform>()!.CanvasRect;
            Host.Input.Click(Frame + 1, new Vector2(r.x + r.width / 2, r.y + r.height / 2));
            Assert.True(Host.RunUntil(() => look.virtualCamera!.IsLive, 120), $"travel to {viewPath} never took over");
            Assert.True(Host.RunUntil(() => UISystem.For(Runtime).Raycast(new Vector2(640, 300)).Count == 0, 600), "the loading screen or the map never went");
        }

        private static Vector3 MapIconAt(MapScript map, Vector3 world)
        {
            var p = map.IconPosition(world);
            return new Vector3(p.X, -p.Y, p.Z);
        }
    }

    [Fact]
    public void PointingAtTheClockNamesIt_AndAClickActsInItsOwnFrame_NotInTheFrameThePointerArrives()
    {
        var g = new Game(Repo.Content);
        var early = g.Find("CaseOne/Clock/Early").GetComponent<RayCastEventObject>()!;
        var clock = g.On("CaseOne/Clock/Early");

        long arrived = g.Frame + 1;
        g.Host.Input.Click(arrived, clock);
        g.Host.Run(2);
        Assert.True(g.LabelShown);
        Assert.Equal("Mantel clock", g.LabelText);
        Assert.False(early.done);

        g.Host.Input.Click(g.Frame + 1);
        g.Host.Step();
        Assert.True(early.done); // in the frame of the click
        Assert.True(g.Host.RunUntil(() => TalkUIScript.Instance!.TalkText!.text.StartsWith("The clock has stopped", StringComparison.Ordinal), 600), "the clock said nothing");

        g.Move(new Vector2(640, 5)); // the ceiling: nothing to name
        Assert.False(g.LabelShown);
    }

    public static TheoryData<string, string, int> CaseOneObjects => new()
    {
        // object, its name, the view (0 door, 1 hearth)
        { "Placement/MinaHearth/Mina", "Mina", 0 }, // placed at the hearth when the scene starts
        { "Parlour/Table/Letter", "Mina's letter", 0 },
        { "CaseOne/Coat/Early", "Edgar's coat", 0 },
        { "CaseOne/Clock/Early", "Mantel clock", 0 },
        { "CaseOne/StudyDoor", "Door to the study", 0 },
        { "CaseOne/StudyDoor", "Door to the study", 1 },
        { "CaseOne/TowerDoor/Locked", "Tower door", 1 },
    };

    [Theory]
    [MemberData(nameof(CaseOneObjects))]
    public void EveryObjectOfTheFirstCaseInTheParlourIsNamedBesideThePointer(string path, string name, int view)
    {
        var g = new Game(Repo.Content);
        if (view == 1) g.SwitchView();
        g.Move(g.On(path));
        Assert.True(g.LabelShown, $"no label over {path}");
        Assert.Equal(name, g.LabelText);
    }

    [Fact]
    public void TheSideboardDrawerIsInReachOnceTheDoorViewTurnsLeft_AndSaysWhatIsInIt()
    {
        var g = new Game(Repo.Content);
        var zoom = g.Runtime.FindFirstObjectOfType<CameraZoomScript>()!;
        zoom.rotateY(-0.3f);
        Assert.True(g.Host.RunUntil(() => !zoom.rotation, 200));
        Assert.False(zoom.ym!.interactable);
        g.Move(g.On("Parlour/Sideboard/Drawer"));
        Assert.Equal("Sideboard drawer", g.LabelText);
        // A click says what is in it, once; after that it is no longer pointed at.
        g.Click();
        Assert.True(g.Host.RunUntil(() => TalkUIScript.Instance!.TalkText!.text.StartsWith("Candle ends", StringComparison.Ordinal), 300), "the drawer said nothing");
        Assert.True(g.Find("Parlour/Sideboard/Drawer").GetComponent<RayCastEventObject>()!.done);
    }

    [Fact]
    public void TheNamesAreTranslatedWithTheJapaneseTable()
    {
        var g = new Game(StartTalkTests.ContentCopy(StartTalkTests.Table.Japanese));
        g.Move(g.On("CaseOne/Coat/Early"));
        Assert.Equal("エドガーのコート", g.LabelText);
    }

    [Fact]
    public void WhileATalkRuns_ClicksOnItsWindowOrBesideItNeverReachTheWorld_AndAfterItTheLetterAnswers()
    {
        var g = new Game(Repo.Content);
        g.SwitchView(); // from the hearth the letter lies low, under where the talk window opens
        var letter = g.On("Parlour/Table/Letter");
        var door = g.On("CaseOne/StudyDoor");
        var window = TalkUIScript.Instance!;
        Assert.True(window.GetComponent<RectTransform>()!.ScreenRect.Contains(letter), "the letter is not behind the talk window");
        Assert.False(window.GetComponent<RectTransform>()!.ScreenRect.Contains(door), "the study door is not beside the talk window");

        // Mina is heard out: her talk runs, and the pointer over the letter behind its window or the door beside it
        // names nothing, and clicks move only the talk on.
        g.Move(g.On("Placement/MinaHearth/Mina"));
        g.Click();
        Assert.True(g.Host.RunUntil(() => window.GetComponent<UIGroup>()!.alpha >= 1, 1200), "the talk window never opened");
        g.Move(letter);
        Assert.False(g.LabelShown);
        g.Click();
        g.Move(door);
        Assert.False(g.LabelShown);
        g.Click();
        Assert.Empty(g.Inspected());
        Assert.DoesNotContain(g.Runtime.Log.Entries, e => e.Text.StartsWith("Door:", StringComparison.Ordinal));

        // Once the talk is over, the letter is named, and a click on it reads it out.
        for (int i = 0; i < 40 && PerRuntime<MyCommands.MyCommandExecuter>.Live() is { runtime: true }; i++)
        {
            g.Host.Input.Click(g.Frame + 1, new Vector2(640, 640));
            g.Host.Run(30);
        }
        g.TalkDone();
        g.Move(letter);
        Assert.Equal("Mina's letter", g.LabelText);
        g.Click();
        Assert.True(g.Host.RunUntil(() => window.TalkText!.text.StartsWith("Mina's letter to me", StringComparison.Ordinal), 300), "the letter said nothing");
        Assert.DoesNotContain(g.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ZoomingPastTheEndsGreysTheButton_AndSwitchingViewsRestoresTheDefaultZoom()
    {
        var g = new Game(Repo.Content);
        var zoom = g.Runtime.FindFirstObjectOfType<CameraZoomScript>()!;
        var door = g.Find("Parlour/Views/Door").GetComponent<VirtualCamera>()!;
        var camera = Camera.GetMain(g.Runtime)!;

        // The zoom-in button held down with the pointer for two seconds.
        var zoomIn = g.Find("PointerUI/CameraButtons/ZoomIn").GetComponent<RectTransform>()!.ScreenRect.center;
        g.Host.Input.Move(g.Frame + 1, zoomIn);
        g.Host.Input.MouseDown(g.Frame + 1);
        g.Host.Input.MouseUp(g.Frame + 120);
        g.Host.Run(121);
        Assert.Equal(20f, door.fieldOfView);
        Assert.Equal(20f, camera.fieldOfView);
        Assert.False(zoom.zoomInButton!.interactable);
        Assert.True(zoom.zoomOutButton!.interactable);
        Assert.False(zoom.zoom);
        Assert.Empty(g.Inspected());

        g.SwitchView();
        g.SwitchView();
        Assert.Equal(50f, door.fieldOfView);
        Assert.Equal(50f, camera.fieldOfView);
        Assert.True(zoom.zoomInButton.interactable);
    }
}
