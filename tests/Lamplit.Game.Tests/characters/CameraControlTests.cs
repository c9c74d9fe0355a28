/*
 * Tests zooming and turning of the live virtual camera, the greying of the buttons at the limits,
 * the motor sound, and what is reset when another view goes live. ViewsFixture builds the scene
 * and steps it once, so a test begins with Door live, because its priority of 20 beats Hearth's
 * 10. Tests then call the zoom controller's methods as a button would, step frames, and read the
 * result from the views, the buttons, the recorded audio events and the captured log. Changing a
 * priority and stepping once is how they switch views. The last test needs no fixture: it loads a
 * scene with a bad setting and expects a refusal.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.Characters;

/// <summary>Two views (door and hearth) with turn limits, a brain, and the zoom and turn controller with its buttons and sound; one physics step a frame.</summary>
internal sealed class ViewsFixture
{
    public readonly HeadlessHost Host = new(frameTime: 0.02f);
    public readonly Scene Scene = new("views");
    public readonly Camera Camera;
    public readonly VirtualCamera Door, Hearth;
    public readonly LookCameraScript DoorLook, HearthLook;
    public readonly CameraZoomScript Zoom;
    public readonly AudioSource Sound;

    /// <summary>
    /// The mirroring has to be set before the scene is added, so that it is in place when the
    /// scripts start in the step that ends this constructor.
    /// </summary>
    public ViewsFixture(bool mirroredHearth = false)
    {
        Host.Runtime.Log.Capture();
        var cam = Scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        Camera = cam.AddComponent<Camera>();
        cam.AddComponent<CameraBrain>();
        (Door, DoorLook) = View("Door", 20, new Vector3(0, 10, 0));
        (Hearth, HearthLook) = View("Hearth", 10, new Vector3(5, -30, 0));
        if (mirroredHearth) Hearth.Transform.LocalScale = new Vector3(-1, 1, 1);
        var ctl = Scene.CreateObject("Controls");
        Sound = ctl.AddComponent<AudioSource>();
        // The samples are silence, since tests count play and stop events rather than listen to
        // the output.
        Sound.Clip = AudioClip.Create("whirr", new float[441], 1, 44100);
        Zoom = ctl.AddComponent<CameraZoomScript>();
        Zoom.audioSource = Sound;
        Zoom.zoomInButton = ctl.AddComponent<Button>();
        Zoom.zoomOutButton = ctl.AddComponent<Button>();
        Zoom.xm = ctl.AddComponent<Button>();
        Zoom.xp = ctl.AddComponent<Button>();
        Zoom.ym = ctl.AddComponent<Button>();
        Zoom.yp = ctl.AddComponent<Button>();
        Host.Runtime.AddScene(Scene);
        Host.Step();
    }

    /// <summary>
    /// Turn limits and zoom range are left at the scripts' defaults. The expected numbers depend on
    /// them: 10 degrees about x and y, and a field of view from 20 to 60 with 50 as the default.
    /// </summary>
    private (VirtualCamera, LookCameraScript) View(string name, int priority, Vector3 euler)
    {
        var o = Scene.CreateObject(name);
        o.Transform.LocalEulerAngles = euler;
        var v = o.AddComponent<VirtualCamera>();
        v.priority = priority;
        v.fieldOfView = 50;
        var look = o.AddComponent<LookCameraScript>();
        look.virtualCamera = v;
        return (v, look);
    }

    public RecordingAudioDevice Audio => (RecordingAudioDevice)AudioDevice.For(Host.Runtime);

    /// <summary>
    /// This is a running total since the scene began, so a test that expects 1 after a second
    /// action is also checking that the action added no event.
    /// </summary>
    public int SoundEvents(AudioEventKind kind) => Audio.OfKind(kind).Count(e => e.Source == Sound);

    /// <summary>
    /// Lines stay in log order, so the last one belongs to the newest step and the count is the
    /// number of steps logged.
    /// </summary>
    public List<string> RotateLines() =>
        Host.Runtime.Log.Entries.Where(e => e.Text.StartsWith("cameraRotate:", StringComparison.Ordinal)).Select(e => e.Text).ToList();

    /// <summary>
    /// The angle is twice the arc cosine of the dot product, from 0 to 180 degrees. The absolute
    /// value treats q and -q as one rotation, and the clamp keeps a rounded 1.0000001 from turning
    /// into NaN.
    /// </summary>
    public static float Angle(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0, 1)) * MathUtil.Rad2Deg;
}

public class CameraControlTests
{
    [Fact]
    public void ZoomingHeldStaysInsideTheRange_GreysTheButtonAtEachEnd_AndTheSoundRunsUntilReleased()
    {
        var f = new ViewsFixture();
        f.Zoom.zoomIn();
        Assert.Equal(1, f.SoundEvents(AudioEventKind.Play));
        // Zoom moves 0.75 a frame: 50 - 39 * 0.75 = 20.75, and the fortieth frame lands on 20.
        // These values are exact in binary, so no tolerance is needed.
        f.Host.Run(39);
        Assert.Equal(20.75f, f.Door.fieldOfView);
        Assert.True(f.Zoom.zoomInButton!.interactable);
        f.Host.Step();
        Assert.Equal(20f, f.Door.fieldOfView);
        Assert.False(f.Zoom.zoomInButton.interactable);
        Assert.True(f.Zoom.zoomOutButton!.interactable);
        Assert.Equal(20f, f.Camera.fieldOfView); // the brain puts the lens on the camera in the same frame
        f.Host.Run(10);
        Assert.Equal(20f, f.Door.fieldOfView);
        // Reaching the end of the range does not stop the sound; that takes stopZoom.
        Assert.Equal(0, f.SoundEvents(AudioEventKind.Stop));
        f.Zoom.stopZoom();
        Assert.Equal(1, f.SoundEvents(AudioEventKind.Stop));

        f.Zoom.zoomOut();
        f.Host.Run(100);
        Assert.Equal(60f, f.Door.fieldOfView);
        Assert.False(f.Zoom.zoomOutButton.interactable);
        Assert.True(f.Zoom.zoomInButton.interactable);
        f.Zoom.stopZoom();

        // changeValue is not held to the range; the next zoom step brings it back inside.
        f.Zoom.changeValue(80);
        Assert.Equal(80f, f.Door.fieldOfView);
        // One step from 80 would give 79.25, still outside the range, so the result is held to 60.
        f.Zoom.zoomIn();
        f.Host.Step();
        Assert.Equal(60f, f.Door.fieldOfView);
        f.Zoom.stopZoom();
        f.Host.Step();
        Assert.Equal(60f, f.Door.fieldOfView);
    }

    /// <summary>
    /// The limit is 10 either way. With step 3 the turn goes 3, 6, 9, and the fourth step would
    /// make 12, so it only sets the limit. With step 10 the very first step reaches it, so nothing
    /// turns at all.
    /// </summary>
    public static TheoryData<float, int, float, int> Turns => new()
    {
        // step, steps that turn, the accumulated turn after them, the step that only sets the limit
        { 1, 9, 9, 10 },
        { 3, 3, 9, 4 },
        { -4, 2, -8, 3 },
        { 10, 0, 0, 1 },
    };

    /// <summary>
    /// The step is in degrees per frame, not per second, which is why the rows can count frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void TurningStopsAtTheLimit_TheStepThatReachesItOnlySetsIt_AndTheNextStopsTheTurn(float step, int turning, float turned, int limitStep)
    {
        var f = new ViewsFixture();
        var start = f.Door.Transform.Rotation;
        var up = step > 0 ? f.Zoom.xp! : f.Zoom.xm!;
        f.Zoom.rotateX(step);
        f.Host.Run(turning);
        Assert.Equal(turned, f.DoorLook.nowRotationRange.X, 4);
        Assert.Equal(MathF.Abs(turned), ViewsFixture.Angle(start, f.Door.Transform.Rotation), 2);
        Assert.True(up.interactable);
        var before = f.Door.Transform.Rotation;

        f.Host.Step(); // reaches the limit: set, not turned, logged with x as 0
        // From here the recorded turn and the real orientation differ: with step 3 the record says
        // 10 while the view still stands at 9 degrees.
        Assert.Equal(10 * MathF.Sign(step), f.DoorLook.nowRotationRange.X);
        Assert.Equal(before, f.Door.Transform.Rotation);
        Assert.Equal("cameraRotate:(0.00, 0.00, 0.00)", f.RotateLines()[^1]);
        Assert.Equal(limitStep, f.RotateLines().Count);
        Assert.False(up.interactable);
        // The opposite button has to stay usable, or the view could not be turned back from its
        // limit.
        Assert.True((step > 0 ? f.Zoom.xm! : f.Zoom.xp!).interactable);
        Assert.True(f.Zoom.rotation);
        Assert.Equal(0, f.SoundEvents(AudioEventKind.Stop));

        f.Host.Step(); // refused: the turn and its sound stop, nothing more is logged
        Assert.False(f.Zoom.rotation);
        Assert.Equal(1, f.SoundEvents(AudioEventKind.Stop));
        Assert.Equal(limitStep, f.RotateLines().Count);
        Assert.Equal(before, f.Door.Transform.Rotation);
    }

    /// <summary>
    /// The turn is applied as the right-hand factor, about the view's own axes, so multiplying by
    /// its inverse on the right must give the start orientation again.
    /// </summary>
    [Fact]
    public void TurnStepsAreLoggedAsTheyAreApplied()
    {
        var f = new ViewsFixture();
        f.Zoom.rotateY(2.5f);
        f.Host.Step();
        Assert.Equal(["cameraRotate:(0.00, 2.50, 0.00)"], f.RotateLines());
        // A turn about y is about the view's own up axis: its forward stays level.
        Assert.Equal(f.DoorLook.startQuaternion, f.Door.Transform.Rotation * Quaternion.Inverse(MathUtil.FromEuler(new Vector3(0, 2.5f, 0))), new QuaternionNear());
    }

    [Fact]
    public void AMirroredViewTurnsTheOtherWayAboutY_WhileItsFractionGrowsWithTheButton()
    {
        var f = new ViewsFixture(mirroredHearth: true);
        f.Hearth.priority = 30;
        f.Host.Step();
        Assert.True(f.HearthLook.reversalFlag);
        f.Zoom.rotateY(1);
        f.Host.Step();
        // Mirroring flips the sign of the recorded turn, but checkMax reports it in the button's
        // direction: -1 of 10 degrees reads as +0.1. Ten steps bring it to 1 and grey the button
        // that was pressed.
        Assert.Equal(-1, f.HearthLook.nowRotationRange.Y);
        Assert.Equal(0.1f, f.HearthLook.checkMax().Y, 5);
        Assert.Equal(["cameraRotate:(0.00, -1.00, 0.00)"], f.RotateLines());
        f.Host.Run(9);
        Assert.Equal(1f, f.HearthLook.checkMax().Y, 5);
        Assert.False(f.Zoom.yp!.interactable);
        Assert.True(f.Zoom.ym!.interactable);
    }

    [Fact]
    public void SwitchingViewsRestoresTheDefaultZoomAndTheStartOrientation_OfEachViewThatBecomesLive()
    {
        var f = new ViewsFixture();
        var doorStart = f.Door.Transform.Rotation;
        f.Zoom.zoomIn();
        f.Zoom.rotateX(2);
        f.Host.Run(4);
        f.Zoom.stopZoom();
        f.Zoom.stopRotate();
        // Four frames give 50 - 4 * 0.75 = 47 and 4 * 2 = 8 degrees, both short of their limits,
        // so the later reset has something to undo.
        Assert.Equal(47f, f.Door.fieldOfView);
        Assert.Equal(8f, f.DoorLook.nowRotationRange.X);

        f.Hearth.priority = 30;
        f.Host.Step();
        Assert.Equal(50f, f.Hearth.fieldOfView);
        Assert.Same(f.HearthLook, f.Zoom.lookCameraScript);
        Assert.True(f.Zoom.xp!.interactable);
        f.Zoom.changeValue(33);
        f.Host.Step();

        // Dropping Hearth below Door's 20 makes Door live again, and a single step must cover the
        // switch, the reset and the camera's lens.
        f.Hearth.priority = 0;
        f.Host.Step();
        Assert.Equal(50f, f.Door.fieldOfView);
        Assert.Equal(Vector3.Zero, f.DoorLook.nowRotationRange);
        Assert.Equal(doorStart, f.Door.Transform.Rotation);
        Assert.Equal(50f, f.Camera.fieldOfView);
        Assert.Equal(33f, f.Hearth.fieldOfView); // a view keeps its zoom until it becomes live again
    }

    [Fact]
    public void AViewWithoutATurnControllerLeavesZoomAndTurnAsTheyWere()
    {
        var f = new ViewsFixture();
        f.Zoom.changeValue(41);
        // This view has no LookCameraScript. The controller follows it as the current camera but
        // keeps its 35 instead of applying the default zoom of 50.
        var plain = f.Scene.CreateObject("Close-up").AddComponent<VirtualCamera>();
        plain.fieldOfView = 35;
        plain.priority = 50;
        f.Host.Step();
        Assert.Same(plain, f.Zoom.nowVirtualCamera);
        Assert.Equal(35f, plain.fieldOfView);

        // Back to the door: it is the same turn controller as before, so nothing is reset.
        plain.SceneObject.SetActive(false);
        f.Host.Step();
        Assert.Equal(41f, f.Door.fieldOfView);
    }

    private sealed class QuaternionNear : IEqualityComparer<Quaternion>
    {
        public bool Equals(Quaternion a, Quaternion b) => ViewsFixture.Angle(a, b) < 0.01f;
        /// <summary>
        /// Equal values must share a hash code, and values that are merely near each other would
        /// hash differently, so a constant is used.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }

    /// <summary>
    /// Each row breaks one setting and leaves the rest at their defaults; a minimum of 70 is wrong
    /// because it passes the default maximum of 60.
    /// </summary>
    [Theory]
    [InlineData("{type: LookCameraScript, rotationRange: [10, -1, 10]}", "LookCameraScript.rotationRange", "below zero")]
    [InlineData("{type: CameraZoomScript, zoomFovMin: 70}", "CameraZoomScript.zoomFovMin", "above zoomFovMax")]
    [InlineData("{type: CameraZoomScript, zoomFovMax: 180}", "CameraZoomScript.zoomFovMax", "less than 180")]
    public void OutOfRangeCameraSettingsAreRefusedAtLoad_WithTheirPlace(string component, string field, string words)
    {
        var dir = Directory.CreateTempSubdirectory("lamplit-views");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
            File.WriteAllText(Path.Combine(dir.FullName, "scenes", "V.yaml"), "objects:\n  - name: View\n    components:\n      - " + component + "\n");
            var rt = new Runtime(seed: 0);
            new ContentLibrary(dir.FullName, GameSession.ContentTypes).AttachTo(rt);
            var e = Assert.Throws<ContentException>(() => rt.LoadScene("V"));
            var p = Assert.Single(e.Problems);
            // The component is written on the fourth line of the scene text, after objects, name
            // and components, so the problem must point there.
            Assert.Equal(("scenes/V.yaml", 4), (p.File, p.Line));
            Assert.Contains(field, p.Message, StringComparison.Ordinal);
            Assert.Contains(words, p.Message, StringComparison.Ordinal);
            // A refused scene must not be left half loaded in the runtime.
            Assert.Empty(rt.Scenes);
        }
        finally { dir.Delete(true); }
    }
}
