/*
 * Checks the map screen in a small house of two rooms: where its icons stand, when they show and
 * flash, and what a click on one sets off. The House fixture wires rooms, views, music, loading
 * screen and map, then runs one frame so that the map has built its icons before a test begins.
 * Tests change an event's state, call setCameraIcon to have the icons follow, and step time to let
 * flashing and travel proceed. A click raises the loading screen at once, while the view, music,
 * room name and callbacks change some frames later. The last test loads scene files whose room
 * views are incomplete and expects a load error.
 */
using System.Numerics;
using static Lamplit.Game.Tests.State.StateWorld;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.UI;

public class MapTests
{
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[100], 1, 8000);

    /// <summary>
    /// A house of two rooms: the parlour, whose views are built apart from its room record (as in the demo), with a
    /// door view at world (1, 0, 2) offered from the start and a hearth view offered once "Hear Mina out" is
    /// complete; the study beside it with its desk view offered from the start and its own music. The map, a
    /// loading screen, a camera brain on the door view, and a translation table.
    /// </summary>
    private sealed class House : IDisposable
    {
        public readonly Lamplit.Game.Tests.State.StateWorld W = new();
        public readonly EventAsset HearMina = Ev("Hear Mina out");
        public readonly AudioClip Calm = Clip("calm"), Study = Clip("study");
        public readonly Scene Scene = new("house");
        public readonly RoomScript Parlour, StudyRoom;
        public readonly LookCameraScript Door, Hearth, Desk;
        public readonly MapScript Map;
        public readonly SceneObject LoadScreen;
        public readonly TextLabel RoomName;
        public readonly CSVImporter Csv;
        public readonly GlobalVariableStringAsset StudyName = new() { Name = "room_study" };

        public House(bool debug = false)
        {
            Scene.CreateObject("Camera").AddComponent<Camera>().SceneObject.AddComponent<CameraBrain>();
            // Door's priority of 20 beats Hearth's 10 and Desk's 1, so the door view is live when
            // the house starts.
            Door = View("Parlour/Door", new Vector3(1, 0, 2), 20);
            Hearth = View("Parlour/Hearth", new Vector3(-1, 0, 0), 10);
            // This room object stays at the origin and is not a parent of Door or Hearth. The
            // views are tied to it by the roomCameras list alone, unlike the study, whose desk is
            // its child.
            Parlour = Scene.CreateObject("ParlourRoom").AddComponent<RoomScript>();
            Parlour.roomName = "Parlour";
            Parlour.roomCameras = [new() { lookCameraScript = Door, always = true }, new() { lookCameraScript = Hearth, eventSO = HearMina }];
            // Calm is listed for both the Complete and the Active state, so the parlour has music
            // in either one. The study's track is listed for Complete only.
            Parlour.roomBGMs = [new() { bgmClip = Calm, eventSO = HearMina, stateType = StateType.Complete }, new() { bgmClip = Calm, eventSO = HearMina, stateType = StateType.Active }];
            var study = Scene.CreateObject("Study");
            study.Transform.LocalPosition = new Vector3(10, 0, 0);
            StudyRoom = study.AddComponent<RoomScript>();
            StudyRoom.roomName = "Study";
            StudyRoom.roomNameSO = StudyName;
            Desk = View("Study/Desk", new Vector3(10, 0, -1), 1, study.Transform);
            StudyRoom.roomCameras = [new() { lookCameraScript = Desk, always = true }];
            StudyRoom.roomBGMs = [new() { bgmClip = Study, volume = 0.3f, eventSO = HearMina, stateType = StateType.Complete }];

            // The importer's table starts without an entry from this fixture; the translation test
            // adds its own row under the guid of StudyName.
            Csv = Scene.CreateObject("Csv").AddComponent<CSVImporter>();
            var loader = Scene.CreateObject("Loading").AddComponent<LoadUIScript>();
            LoadScreen = Scene.CreateObject("LoadScreen");
            loader.LoadUIObject = LoadScreen;

            var canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
            var icons = Scene.CreateObject("Icons", canvas.Transform);
            icons.AddComponent<RectTransform>().Stretch();
            var template = Scene.CreateObject("Template", icons.Transform);
            template.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
            var image = template.AddComponent<Image>();
            image.color = new Color(0, 0, 0, 1);
            template.AddComponent<Button>().targetGraphic = image;
            // The template is inactive, so an icon that shows has been switched on by the map.
            template.SetActive(false);
            var select = Scene.CreateObject("Select", icons.Transform).AddComponent<Image>();
            RoomName = Scene.CreateObject("RoomName", canvas.Transform).AddComponent<TextLabel>();
            Map = icons.AddComponent<MapScript>();
            Map.baseObject = template;
            Map.roomNameText = RoomName;
            Map.audioSource = icons.AddComponent<AudioSource>();
            Map.selectImage = select;
            // Debug is set before the scene is added, because the map makes its icons in the first
            // frame, which runs at the end of this constructor.
            Map.Debug = debug;
            W.Runtime.AddScene(Scene);
            W.Host.Step();
        }

        private LookCameraScript View(string name, Vector3 at, int priority, Transform? parent = null)
        {
            var o = Scene.CreateObject(name, parent);
            // The position is set in world space after the parent is given, so Desk stands at (10,
            // 0, -1) in the world although its parent is at (10, 0, 0).
            o.Transform.Position = at;
            var v = o.AddComponent<VirtualCamera>();
            v.priority = priority;
            var look = o.AddComponent<LookCameraScript>();
            look.virtualCamera = v;
            return look;
        }

        /// <summary>
        /// The order must match the map's icon order, room by room and then by roomCameras, because
        /// IconOf uses an index in this array to pick from mapIcons. A view added to a room needs
        /// its place here too.
        /// </summary>
        public LookCameraScript[] Views => [Door, Hearth, Desk];

        public MapScript.MapIcon IconOf(LookCameraScript view) => Map.mapIcons[Array.IndexOf(Views, view)];

        public void Seconds(float s)
        {
            // Time is counted in frames of a sixtieth of a second: 0.3 s is 18 steps and 0.5 s is
            // 30. Rounding keeps a float product just below a whole number from losing a frame.
            for (int i = 0, n = (int)MathF.Round(s * 60); i < n; i++) W.Host.Step();
        }

        public AudioSource Music => AudioManager.Instance.SourceBGM!;

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void AnIconPerView_AtTheViewsGroundPosition_AndTheParlourNamedFromItsLiveView()
    {
        using var h = new House();
        Assert.Equal(3, h.Map.mapIcons.Count);
        // IconPosition uses the fields as they are at the call: with factor 46 and no shift, x 1
        // and z 2 give 46 and 92. The icons already placed keep the positions they got at the
        // start, as the next checks show.
        h.Map.magnitude = 46;
        h.Map.ajust = Vector3.Zero;
        Assert.Equal(new Vector3(46, 92, 0), h.Map.IconPosition(h.Door.Transform.Position));
        // Placed with the defaults when the map started: world z runs up the plan, so it goes down the canvas.
        Assert.Equal(new Vector3(46, -92, 0), h.IconOf(h.Door).iconObject.Transform.LocalPosition);
        // Desk at x 10 and z -1 gives 460 and, with z turned round, 46.
        Assert.Equal(new Vector3(460, 46, 0), h.IconOf(h.Desk).iconObject.Transform.LocalPosition);
        // A frame after the map starts, the live view names its room; the parlour's record lies apart from its
        // views and is found by the views it lists.
        Assert.Equal("", h.RoomName.text);
        h.W.Host.Step();
        Assert.Equal("-Parlour-", h.RoomName.text);
        Assert.Contains("ResetMapIcons", h.W.Infos);
    }

    [Fact]
    public void AViewOpenedByItsEvent_ShowsOnceTheEventIsComplete_AndFlashesUntilTravelledTo()
    {
        using var h = new House();
        var hearth = h.IconOf(h.Hearth);
        // An Active event is not enough to offer the hearth view. Door is listed with always set,
        // so it shows whatever the event's state and does not flash.
        h.HearMina.stateType = StateType.Active;
        h.Map.setCameraIcon();
        Assert.False(hearth.iconObject.ActiveSelf);
        Assert.True(h.IconOf(h.Door).iconObject.ActiveSelf);
        Assert.False(h.IconOf(h.Door).flashing);

        h.HearMina.stateType = StateType.Complete;
        h.Map.setCameraIcon();
        Assert.True(hearth.iconObject.ActiveSelf);
        Assert.True(hearth.flashing);
        // Half a second clear, half a second black, over and over; the icons shown from the start stay black.
        var seen = new List<(float hearth, float door)>();
        // Samples half a second apart fall in opposite halves of the one-second cycle, so four of
        // them give two clear and two black. Counting them leaves open which half comes first.
        for (int i = 0; i < 4; i++)
        {
            h.Seconds(0.5f);
            seen.Add((hearth.image!.color.a, h.IconOf(h.Door).image!.color.a));
        }
        Assert.Equal(4, seen.Count);
        Assert.Equal(2, seen.Count(s => s.hearth == 0));
        Assert.Equal(2, seen.Count(s => s.hearth == 1));
        Assert.All(seen, s => Assert.Equal(1, s.door));

        // Travel: behind the loading screen the hearth view takes over, every other view rests at 10.
        hearth.iconObject.GetComponent<Button>()!.Click();
        Assert.True(h.LoadScreen.ActiveSelf);
        // Directly after the click only the loading screen has changed; Door keeps its 20 until
        // the switch, which has happened 18 frames later.
        Assert.Equal(20, h.Door.virtualCamera!.priority);
        h.Seconds(0.3f);
        // The view travelled to gets 11, one above the resting 10, which is enough to make it
        // live. Desk is raised from 1 to 10 and Door lowered from 20 by the same rule.
        Assert.Equal(11, h.Hearth.virtualCamera!.priority);
        Assert.Equal([10, 10], new[] { h.Door.virtualCamera.priority, h.Desk.virtualCamera!.priority });
        Assert.Same(h.Hearth.virtualCamera, CameraBrain.LiveCamera(h.W.Runtime));
        Assert.False(hearth.flashing);
        Assert.Equal(h.Map.selectImage!.Transform.Position, hearth.iconObject.Transform.Position);
        // Two more seconds are ample for the loading screen to go. The icon must be back at full
        // black, even if its flashing ended in a clear half.
        h.Seconds(2);
        Assert.Equal(1, hearth.image!.color.a);
        Assert.False(h.LoadScreen.ActiveSelf);
    }

    [Fact]
    public void TravelToAnotherRoom_ChangesTheMusicAndShowsItsTranslatedName_AndRunsTheTravelCallbacks()
    {
        using var h = new House();
        // The row has seven columns, and the text in the first is the one the label shows here. It
        // replaces the plain roomName "Study".
        h.Csv.dic[h.StudyName.guid] = ["Arbeitszimmer", "", "", "", "", "", ""];
        int travelled = 0;
        h.Map.onTravel.AddListener(() => travelled++);
        // The study's only track needs the event to be Complete. Calm is started first so that the
        // change to the study's clip can be seen.
        h.HearMina.stateType = StateType.Complete;
        h.Parlour.playBGM();
        Assert.Same(h.Calm, h.Music.Clip);

        h.IconOf(h.Desk).iconObject.GetComponent<Button>()!.Click();
        // The callbacks belong to the switch behind the loading screen and not to the click, so
        // the count is still 0 here and 1 after 18 frames.
        Assert.Equal(0, travelled);
        h.Seconds(0.3f);
        Assert.Same(h.Study, h.Music.Clip);
        // The volume comes from the study's own roomBGMs entry.
        Assert.Equal(0.3f, h.Music.Volume);
        Assert.Equal("-Arbeitszimmer-", h.RoomName.text);
        Assert.Same(h.Desk.virtualCamera, CameraBrain.LiveCamera(h.W.Runtime));
        Assert.Equal(1, travelled);
    }

    [Fact]
    public void AViewReachedAnotherWay_CountsAsUsed_ItsIconStopsFlashingAndTheFrameMovesOntoIt()
    {
        using var h = new House();
        h.HearMina.stateType = StateType.Complete;
        h.Map.setCameraIcon();
        var hearth = h.IconOf(h.Hearth);
        Assert.True(hearth.flashing);
        // Arriving at another view must leave the hearth icon flashing; only its own view's
        // arrival, two lines on, counts it as used.
        h.Map.arrivedAt(h.Desk);
        Assert.True(hearth.flashing);
        h.Map.arrivedAt(h.Hearth);
        Assert.False(hearth.flashing);
        Assert.Equal(hearth.iconObject.Transform.Position, h.Map.selectImage!.Transform.Position);
    }

    [Fact]
    public void WithDebug_EveryIconIsShown()
    {
        using var h = new House(debug: true);
        // The hearth icon is included, although its event was not completed here.
        Assert.All(h.Map.mapIcons, i => Assert.True(i.iconObject.ActiveSelf));
    }

    [Fact]
    public void WithoutARoomNameLabel_TravelStillWorks()
    {
        using var h = new House();
        // The label is taken away after the map has started, so it is the travel itself that has
        // to cope with null, without logging an error.
        h.Map.roomNameText = null;
        h.IconOf(h.Desk).iconObject.GetComponent<Button>()!.Click();
        h.Seconds(0.3f);
        Assert.Same(h.Desk.virtualCamera, CameraBrain.LiveCamera(h.W.Runtime));
        Assert.Empty(h.W.Errors);
    }

    /// <summary>
    /// The first case names a view controller that lacks a virtual camera; the second lists a room
    /// view that names no controller at all. Either would leave travel without a camera to raise.
    /// </summary>
    [Theory]
    [InlineData("{lookCameraScript: {object: View, type: LookCameraScript}, always: true}", "- {type: LookCameraScript}", "has no virtual camera")]
    [InlineData("{always: true}", "- {type: LookCameraScript, virtualCamera: {object: .}}\n      - {type: VirtualCamera}", "names no view controller")]
    public void ARoomViewTheMapCouldNotTravelTo_IsRefusedAtLoad_WithFileAndLine(string view, string viewComponents, string why)
    {
        // The library reads from a folder, so the test writes a real one, and the finally block
        // removes it even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("lamplit-map");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
            // Component entries sit six spaces deep, which is why the second case's text carries
            // the same indentation after its line break.
            File.WriteAllText(Path.Combine(dir.FullName, "scenes", "test.yaml"),
                "objects:\n  - name: View\n    components:\n      " + viewComponents.Replace("\\n", "\n") + "\n"
                + "  - name: Room\n    components:\n      - type: RoomScript\n        roomName: Study\n        roomCameras:\n          - " + view + "\n");
            var library = new ContentLibrary(dir.FullName, GameSession.ContentTypes);
            var e = Assert.Throws<ContentException>(() => library.LoadScene("test"));
            // The error gives the path relative to the content folder, with a forward slash, and
            // its reason names the room by its roomName.
            Assert.Equal("scenes/test.yaml", e.File);
            Assert.Contains("roomCameras", e.Reason);
            Assert.Contains(why, e.Reason);
            Assert.Contains("'Study'", e.Reason);
        }
        finally { dir.Delete(true); }
    }
}
