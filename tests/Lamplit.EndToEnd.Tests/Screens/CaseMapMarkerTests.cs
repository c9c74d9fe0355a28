/*
 * Plays the demo without a window and checks the case list with its detail page, the map's
 * flashing icons and travel, and the hint markers drawn over things in view. The Game constructor
 * starts a new game and returns only when the title is gone and the middle of the screen is clear,
 * so each test begins in play. From there the tests click UI objects at their centres, press
 * shortcut keys or complete events directly, then step frames before reading the result. Settle
 * has to follow whatever covers the screen, or a later click could land on the cover.
 */
using System.Numerics;
using StateType = EventAsset.StateType;

namespace Lamplit.EndToEnd.Tests.Screens;

/// <summary>The demo's case files, map and hint markers, played headless as a player would reach them.</summary>
public class CaseMapMarkerTests
{
    private sealed class Game
    {
        public readonly GameSession Session;
        public readonly HeadlessHost Host;

        /// <summary>
        /// Each game has its own temporary data folder, so no save from another test is picked up.
        /// </summary>
        public Game()
        {
            Session = GameSession.Open(new GameSessionOptions { ContentDir = Repo.Content, DataDir = Repo.TempDir(), Seed = 0, Configure = r => r.Log.Capture() });
            Session.LoadScene("Main");
            Host = new HeadlessHost(Session.Runtime);
            Host.Input.Click(DemoSession.NewGameFrame, DemoSession.NewGameButton);
            // Held from before the run, so its ActiveSelf can still be read once the title has
            // been switched off.
            var title = Runtime.FindFirstObjectOfType<TitleScript>()!;
            Assert.True(Host.RunUntil(() => !title.SceneObject.ActiveSelf, 2000), "the title never went");
            Settle();
        }

        public Runtime Runtime => Host.Runtime;
        public long Frame => Runtime.Time.FrameCount;
        public EventAsset Event(string name) => Session.Content.LoadAsset<EventAsset>($"events/{name}.yaml");
        public string? Music => AudioManager.Instance.SourceBGM?.Clip?.Name;
        public string[] Problems => Runtime.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text).ToArray();

        /// <summary>Until nothing of the UI covers the middle of the screen (the loading screen, a window).</summary>
        public void Settle() =>
            Assert.True(Host.RunUntil(() => UISystem.For(Runtime).Raycast(new Vector2(640, 300)).Count == 0, 600), "the screen never cleared");

        /// <summary>
        /// Clicks the middle of the object's canvas rectangle: x 100 and width 40 give 120. The
        /// result goes to the input unchanged, so canvas units and input coordinates must agree.
        /// </summary>
        public void ClickOn(SceneObject uiObject)
        {
            var r = uiObject.GetComponent<RectTransform>()!.CanvasRect;
            Host.Input.Click(Frame + 1, new Vector2(r.x + r.width / 2, r.y + r.height / 2));
            Host.Run(3);
        }

        /// <summary>
        /// The key falls in the next frame and a second frame runs after it, so asserts see the
        /// state one frame past the press.
        /// </summary>
        public void Press(KeyCode key)
        {
            Host.Input.Tap(Frame + 1, key);
            Host.Run(2);
        }
    }

    /// <summary>
    /// Checks the list's titles, that a closed case ignores clicks, and that the page's text grows
    /// once the case's event is complete.
    /// </summary>
    [Fact]
    public void ACaseNotStartedCannotBeOpened_AndOnceItsEventIsCompleteItsPageShowsTheResolution()
    {
        var g = new Game();
        DemoSession.ClickSideMenu(g.Host, "Cases");
        Assert.True(CaseListUIScript.Instance!.IsOpen);
        var list = g.Runtime.FindFirstObjectOfType<CaseUIScript>()!;
        // The later cases have not started, so their titles are masked; the order of the buttons
        // is the order of the cases.
        Assert.Equal(["CASE1_The Dark Lamp", "CASE2_??????", "CASE3_??????"], list.buttons.Select(b => b.nameText!.text));
        // The page is inactive until a case is chosen, so the search has to include inactive
        // objects.
        var detail = g.Runtime.FindFirstObjectOfType<CaseDetailUIScript>(includeInactive: true)!;

        g.ClickOn(list.buttons[1].SceneObject);
        Assert.False(detail.SceneObject.ActiveSelf);
        g.ClickOn(list.buttons[0].SceneObject);
        Assert.True(detail.SceneObject.ActiveSelf);
        var lamp = g.Event("case1_dark_lamp");
        Assert.Equal(lamp.description, detail.caseText!.text);
        Assert.Same(lamp.sprite, detail.caseImage!.texture);

        // The case is solved behind the open list: the event-update game event refreshes it, and its page now ends
        // with how it was solved.
        EventManagerScript.Instance!.completeEvent(lamp, null, true);
        Assert.Equal(StateType.Complete, lamp.stateType);
        // Clicked again so that the page is filled anew from the event, now complete.
        g.ClickOn(list.buttons[0].SceneObject);
        Assert.Equal(lamp.description + "\n" + lamp.memo, detail.caseText.text);
        Assert.Empty(g.Problems);
    }

    /// <summary>
    /// Follows two map icons: the shelves view, opened by a key, and the lamp room's, opened by
    /// completing an event.
    /// </summary>
    [Fact]
    public void AViewOpenedByTheStory_FlashesOnTheMapUntilUsed_AndTravelChangesTheLiveViewAndTheMusic()
    {
        var g = new Game();
        var map = g.Runtime.FindFirstObjectOfType<MapScript>()!;
        var shelves = g.Runtime.Scenes[0].Find("Study/Views/Shelves")!.GetComponent<LookCameraScript>()!;
        // An icon is recognised by where it stands: within 0.01 of the view's map position with y
        // negated. Single also fails when two icons share the spot.
        var icon = map.mapIcons.Single(i => Vector3.Distance(i.iconObject.Transform.LocalPosition, Flip(map.IconPosition(shelves.Transform.Position))) < 0.01f);
        Assert.False(icon.iconObject.ActiveSelf);
        Assert.Same(icon.iconObject.GetComponent<Image>(), icon.image);

        g.Press(KeyCode.F5); // Mina is heard out: the study's shelves view opens
        Assert.True(icon.iconObject.ActiveSelf);
        Assert.True(icon.flashing);
        // A set keeps each alpha once, so 80 frames must yield both 0 and 1 and nothing between:
        // the icon blinks hard and does not fade. Order is needed because a set has none.
        var alphas = new HashSet<float>();
        for (int i = 0; i < 80; i++) { g.Host.Step(); alphas.Add(icon.image!.color.a); }
        Assert.Equal([0f, 1f], alphas.Order());

        DemoSession.ClickSideMenu(g.Host, "Map");
        string? before = g.Music;
        g.ClickOn(icon.iconObject);
        g.Settle();
        // Travel is checked by its effect: the live camera is the shelves' own, with the selected
        // priority, while the other room cameras are back at rest.
        Assert.Same(shelves.virtualCamera, CameraBrain.LiveCamera(g.Runtime));
        Assert.Equal(MapScript.SelectedPriority, shelves.virtualCamera!.priority);
        Assert.All(map.roomScripts.SelectMany(r => r.roomCameras).Where(c => c.lookCameraScript != shelves),
            c => Assert.Equal(MapScript.RestPriority, c.lookCameraScript!.virtualCamera!.priority));
        Assert.False(icon.flashing);
        Assert.False(MapUIScript.Instance!.IsOpen);
        Assert.Equal("-Study-", map.roomNameText!.text);
        // From the next black phase on it stays black.
        g.Host.Run(31);
        // Emptied first, or the zeros gathered while the icon was flashing would fail the next
        // check.
        alphas.Clear();
        for (int i = 0; i < 80; i++) { g.Host.Step(); alphas.Add(icon.image!.color.a); }
        Assert.Equal([1f], alphas);

        // The lamp room, once the tower is climbed, has a music of its own.
        EventManagerScript.Instance!.completeEvent(g.Event("case1_climb_tower"), null, true);
        Assert.Equal(StateType.Complete, g.Event("case1_climb_tower").stateType);
        g.Settle();
        var lens = g.Runtime.Scenes[0].Find("LampRoom/Views/Lens")!.GetComponent<LookCameraScript>()!;
        var lensIcon = map.mapIcons.Single(i => Vector3.Distance(i.iconObject.Transform.LocalPosition, Flip(map.IconPosition(lens.Transform.Position))) < 0.01f);
        Assert.True(lensIcon.flashing);
        // Taken before travelling, so the last two asserts show both which music plays and that
        // the move changed it.
        before = g.Music;
        DemoSession.ClickSideMenu(g.Host, "Map");
        g.ClickOn(lensIcon.iconObject);
        g.Settle();
        Assert.Same(lens.virtualCamera, CameraBrain.LiveCamera(g.Runtime));
        Assert.Equal("theme_tower", g.Music);
        Assert.NotEqual(before, g.Music);
    }

    /// <summary>
    /// Turns a map position into the icon's local position: (30, 40, 0) becomes (30, -40, 0).
    /// </summary>
    private static Vector3 Flip(Vector3 p) => new(p.X, -p.Y, p.Z);

    /// <summary>
    /// Compares the markers on screen with the projected points of nearby objects, then blocks one
    /// of them and finally turns the hints off.
    /// </summary>
    [Fact]
    public void MarkersStandOverTheParlourThingsInView_AndNotOverThingsBehindAWall()
    {
        var g = new Game();
        var notify = NotifyUIScript.Instance!;
        var camera = Camera.GetMain(g.Runtime)!;
        // Markers not in use are parked at Hidden, so only the others count as shown.
        var shown = notify.notifyImage.Select(i => i.Transform.LocalPosition).Where(p => p != NotifyUIScript.Hidden).ToList();
        // Without this the loop below would pass with no marker at all.
        Assert.NotEmpty(shown);
        // Each marker stands where a near, unobstructed object is seen.
        var marked = notify.targetPositionList.Where(o => o.SceneObject.ActiveInHierarchy && !o.done
            && Vector3.Distance(camera.Transform.Position, NotifyUIScript.MarkPoint(o)) <= 5).ToList();
        // Checked one way only: each shown marker needs an object within half a unit, but a near
        // object without a marker is no failure, since something may block it.
        foreach (var p in shown)
            Assert.Contains(marked, o => Vector3.Distance(notify.screenCanvas(camera.WorldToScreenPoint(NotifyUIScript.MarkPoint(o))), p) < 0.5f);

        // A thing in view, then the same thing behind a wall put up between it and the camera.
        var thing = marked.First(o => shown.Any(p => Vector3.Distance(notify.screenCanvas(camera.WorldToScreenPoint(NotifyUIScript.MarkPoint(o))), p) < 0.5f));
        // Worked out before the wall goes up, to fix the spot that must be empty afterwards.
        var at = notify.screenCanvas(camera.WorldToScreenPoint(NotifyUIScript.MarkPoint(thing)));
        var wall = g.Runtime.Scenes[0].CreateObject("Screen");
        // Halfway to the mark point and turned like the camera, so the thin collider lies squarely
        // across the line of sight.
        wall.Transform.Position = Vector3.Lerp(camera.Transform.Position, NotifyUIScript.MarkPoint(thing), 0.5f);
        wall.Transform.Rotation = camera.Transform.Rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.02f);
        g.Host.Run(2);
        Assert.DoesNotContain(notify.notifyImage, i => Vector3.Distance(i.Transform.LocalPosition, at) < 0.5f);

        // The hint option turns both kinds off.
        foreach (var m in HintMarkers.All(g.Runtime)) m.notify = false;
        // The markers move only as frames run, so the switched-off flags are given two before the
        // check.
        g.Host.Run(2);
        Assert.All(notify.notifyImage, i => Assert.Equal(NotifyUIScript.Hidden, i.Transform.LocalPosition));
    }
}
