/*
 * Checks which objects in a scene get a notify or question marker, and where it stands on the
 * canvas. View holds the camera, the world and both marker behaviours. A test first places objects
 * with Put and Wall, then calls Start, which adds the markers and runs two frames, and reads the
 * result with Shown. Later changes to objects or settings show after one more Host.Step. Marker
 * positions count from the canvas centre, with X to the right, Y downwards and Z as the depth.
 */
using System.Numerics;
using static Lamplit.Game.Tests.State.StateWorld;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.UI;

public class HintMarkerTests
{
    /// <summary>A plain interactive object, as the pointer's stubs are.</summary>
    private sealed class Thing : RayCastObjectBase { }

    /// <summary>
    /// A camera at the origin looking along +Z over a 1280 x 720 screen, a marker canvas of the same reference size,
    /// and both marker behaviours with pools of the given size, added after the objects the test builds.
    /// </summary>
    private sealed class View : IDisposable
    {
        public readonly Lamplit.Game.Tests.State.StateWorld W = new();
        public readonly Scene Scene = new("markers");
        public readonly Camera Camera;
        /// <summary>
        /// Both marker fields are null until Start has run.
        /// </summary>
        public NotifyUIScript Notify = null!;
        public QuestionUIScript Question = null!;

        public View()
        {
            var cam = Scene.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            Camera = cam.AddComponent<Camera>();
        }

        /// <summary>
        /// The collider is a cube of 0.2 around the object's origin, small enough that objects
        /// placed half a unit apart do not cover each other.
        /// </summary>
        public T Put<T>(string name, Vector3 at, bool collider = true) where T : RayCastObjectBase, new()
        {
            var o = Scene.CreateObject(name);
            o.Transform.Position = at;
            if (collider) o.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
            return o.AddComponent<T>();
        }

        public SceneObject Wall(Vector3 at)
        {
            var o = Scene.CreateObject("Wall");
            o.Transform.Position = at;
            // The wall is 0.1 thick, so its near face lies 0.05 in front of the given position.
            o.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.1f);
            return o;
        }

        /// <summary>
        /// Call once, after every object is placed. The pool size is the number of markers each
        /// behaviour can show at a time.
        /// </summary>
        public void Start(int pool = 4)
        {
            var canvas = Scene.CreateObject("Markers").AddComponent<Canvas>();
            Notify = Markers<NotifyUIScript>(canvas, "Notify", pool);
            Question = Markers<QuestionUIScript>(canvas, "Question", pool);
            W.Runtime.AddScene(Scene);
            W.Host.Step();
            W.Host.Step();
        }

        private T Markers<T>(Canvas canvas, string name, int pool) where T : HintMarkerBase<T>, new()
        {
            var o = Scene.CreateObject(name, canvas.Transform);
            var m = o.AddComponent<T>();
            m.targetCamera = Camera;
            m.canvasScaler = canvas;
            // ToArray runs the lazy Select once, so each image is created a single time and the
            // array keeps the order in which markers are handed out.
            m.notifyImage = Enumerable.Range(0, pool).Select(i =>
            {
                var image = Scene.CreateObject(name + i, o.Transform).AddComponent<Image>();
                image.SceneObject.AddComponent<RectTransform>();
                return image;
            }).ToArray();
            return m;
        }

        /// <summary>
        /// Markers not in use are parked at the Hidden position, not switched off, so they are told
        /// apart by position. The result keeps pool order.
        /// </summary>
        public Vector3[] Shown<T>(HintMarkerBase<T> m) where T : HintMarkerBase<T> =>
            m.notifyImage.Select(i => i.Transform.LocalPosition).Where(p => p != HintMarkerBase<T>.Hidden).ToArray();

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The first case meets every condition and each other case breaks one. At depth 2, an x of 4
    /// is about 63 degrees off the camera's axis and so outside the picture.
    /// </summary>
    [Theory]
    [InlineData("in plain view", 0f, 0f, 2f, true)]
    [InlineData("behind a wall", 0f, 0f, 3f, false)]
    [InlineData("just past 5 units", 0f, 0f, 5.01f, false)]
    [InlineData("off the side of the screen", 4f, 0f, 2f, false)]
    [InlineData("behind the camera", 0f, 0f, -2f, false)]
    public void AnObjectIsMarkedOnlyWhenNear_OnScreen_AndInPlainView(string what, float x, float y, float z, bool marked)
    {
        using var v = new View();
        var thing = v.Put<Thing>(what, new Vector3(x, y, z));
        // The case name doubles as the switch that adds the wall, one unit in front of the object.
        if (what == "behind a wall") v.Wall(new Vector3(0, 0, 2));
        v.Start();
        var shown = v.Shown(v.Notify);
        Assert.Equal(marked ? 1 : 0, shown.Length);
        if (marked)
        {
            // The screen centre is the canvas centre.
            Assert.Equal(0, shown[0].X, 0.01);
            Assert.Equal(0, shown[0].Y, 0.01);
            // Z carries the distance in front of the camera, not a canvas coordinate.
            Assert.Equal(2, shown[0].Z, 0.01);
        }
    }

    [Fact]
    public void ARayThatHitsNothingWithinItsLength_LeavesTheMarker_AndAMarkerFollowsTheScreenPoint()
    {
        using var v = new View();
        var far = v.Put<Thing>("Far", new Vector3(1, -0.5f, 4));
        // The object is about 4.15 units away, inside the limit of 5, and the wall's near face
        // crosses the line to it at depth 3.45.
        v.Wall(new Vector3(1, -0.5f, 3.5f));
        v.Start();
        // With the default ray of 5 the wall hides it; a ray of 2 ends before the wall, hits nothing and leaves the marker.
        Assert.Empty(v.Shown(v.Notify));
        // maxDistance limits only the ray, not how near an object must be: the object at 4.15
        // units stays marked with a ray of 2.
        v.Notify.maxDistance = 2;
        v.W.Host.Step();
        var p = v.Camera.WorldToScreenPoint(far.Transform.Position);
        // Screen points count from a corner and canvas positions from the centre, so half of 1280
        // x 720 is taken off.
        Assert.Equal([new Vector3(p.X - 640, p.Y - 360, p.Z)], v.Shown(v.Notify));
        Assert.True(v.Shown(v.Notify)[0].X > 0 && v.Shown(v.Notify)[0].Y > 0, "right of and below the centre");
    }

    [Fact]
    public void MoreObjectsThanMarkers_MarksTheFirstInCollectionOrder_AndNotifyOffHidesThemAll()
    {
        using var v = new View();
        var a = v.Put<Thing>("A", new Vector3(-0.5f, 0, 2));
        var b = v.Put<Thing>("B", new Vector3(0.5f, 0, 2));
        var c = v.Put<Thing>("C", new Vector3(0, 0.5f, 2));
        v.Start(pool: 2);
        // All three are collected, in the order they were created, although only two markers
        // exist.
        Assert.Equal([a, b, c], v.Notify.targetPositionList);
        var xs = v.Shown(v.Notify).Select(p => p.X).ToArray();
        Assert.Equal(2, xs.Length);
        Assert.True(xs[0] < 0 && xs[1] > 0, "A and B, not C");

        // An object that is done gives up its marker, and the next in line gets it.
        a.done = true;
        v.W.Host.Step();
        Assert.Equal(2, v.Shown(v.Notify).Length); // B and C now
        Assert.Contains(v.Shown(v.Notify), p => p.Y < 0); // C, above the centre

        // B and C still qualify here, so it is the switch alone that hides their markers.
        v.Notify.notify = false;
        v.W.Host.Step();
        Assert.Empty(v.Shown(v.Notify));
    }

    [Fact]
    public void EachKindHasItsMarker_AndAMemoLosesItsQuestionOnceEveryEntryIsComplete()
    {
        using var v = new View();
        var ev = Ev("Read the logbook");
        var memoObject = v.Put<RayCastMemoObject>("Logbook", new Vector3(-0.5f, 0, 2));
        // One entry whose event is not complete yet, so the memo still has something to ask.
        memoObject.memoSO = new MemoAsset { Name = "logbook", MemoItems = [new MemoAsset.MemoItem { eventSO = ev }] };
        v.Put<RayCastNumObject>("Chest", new Vector3(0.5f, 0, 2));
        v.Put<RayCastItemObject>("Matches", new Vector3(0, 0.5f, 2));
        v.Start();
        // The logbook and the chest get question markers and the matches a notify marker, so no
        // object is marked twice.
        Assert.Equal(2, v.Shown(v.Question).Length);
        Assert.Single(v.Shown(v.Notify));
        Assert.True(v.Shown(v.Notify)[0].Y < 0, "the matches, above the centre");

        // No update call is needed: the markers look at the event's state again in the next frame.
        ev.stateType = StateType.Complete;
        v.W.Host.Step();
        var question = Assert.Single(v.Shown(v.Question));
        Assert.True(question.X > 0, "only the chest's lock is left");
    }

    [Fact]
    public void ADoorLosesItsMarkerOnceUsed_UntilAGameIsStartedOrContinued()
    {
        using var v = new View();
        var door = v.Put<RayCastDoorObject>("Study door", new Vector3(-0.5f, 0, 2));
        var nowhere = v.Put<RayCastDoorObject>("Painted door", new Vector3(0.5f, 0, 2));
        // Only this door has a view to lead to. A door counts as used when its action takes the
        // player somewhere, so the painted one keeps its marker after a click.
        door.toView = v.Scene.CreateObject("Study view").AddComponent<LookCameraScript>();
        v.Start();
        Assert.Equal(2, v.Shown(v.Notify).Length);

        // Through the study door; the painted door leads nowhere, so its click took no one anywhere.
        door.action();
        nowhere.action();
        v.W.Host.Step();
        var left = Assert.Single(v.Shown(v.Notify));
        Assert.True(left.X > 0, "only the painted door, right of the centre");

        // A new game or a continue brings every object in line with the game: the study door is new again.
        door.checkActive();
        v.W.Host.Step();
        Assert.Equal(2, v.Shown(v.Notify).Length);
    }

    [Fact]
    public void AnObjectThatOnlyAnswersToItsName_IsNeverMarked()
    {
        using var v = new View();
        // Placed just like the object in the plain view case, so only its type can keep it
        // unmarked.
        v.Put<InspectStubScript>("Letter", new Vector3(0, 0, 2));
        v.Start();
        Assert.Empty(v.Shown(v.Notify));
        Assert.Empty(v.Shown(v.Question));
    }

    [Fact]
    public void AnObjectWithoutACollider_IsNamedInAWarning_AndNothingBreaks()
    {
        using var v = new View();
        v.Put<Thing>("Ghost", new Vector3(0, 0, 2), collider: false);
        v.Start();
        Assert.Contains(v.W.Log, e => e.Level == LogLevel.Warning && e.Text.Contains("'Ghost' has no collider"));
        // The marker is still shown: with no collider in the way the ray hits nothing, and that
        // does not hide a marker.
        Assert.Single(v.Shown(v.Notify));
    }

    [Fact]
    public void AMarkerStandsOnTheCentreOfTheObjectsCollider_NotOnItsOrigin()
    {
        using var v = new View();
        var chest = v.Put<Thing>("Chest", new Vector3(0, -0.5f, 2));
        // The origin lies 0.5 below the camera's axis and the collider's centre 0.5 above the
        // origin, so the centre is at (0, 0, 2), the middle of the screen. A marker on the origin
        // would have a positive Y.
        chest.SceneObject.GetComponent<BoxCollider>()!.center = new Vector3(0, 0.5f, 0);
        v.Start();
        var marker = Assert.Single(v.Shown(v.Notify));
        Assert.Equal(0, marker.X, 0.01);
        Assert.Equal(0, marker.Y, 0.01);
    }
}
