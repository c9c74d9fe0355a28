/*
 * Checks which camera counts as the main one, how a camera turns pixels into rays and world points
 * into pixels, and how pointer presses find colliders. The camera tests build a scene with
 * MakeCamera, add it to a runtime and query the camera directly, without stepping a frame. The
 * pointer tests install PointerPick on a headless host, queue clicks for given frame numbers and
 * run the frames. PressProbe then shows which object was pressed and in which frame.
 */
using System.Numerics;

namespace Lamplit.Engine.Tests.Physics;

using Physics = Lamplit.Engine.Physics;

public class CameraTests
{
    /// <summary>
    /// Cameras rank by scene order when the main one is chosen, so the order in which a test calls
    /// this matters.
    /// </summary>
    private static Camera MakeCamera(Scene scene, string name, Vector3 position, Vector3 euler, string tag = "Untagged")
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The disabled tagged camera comes before the enabled one in the scene, so it has to be
    /// skipped instead of ending the search. Without a usable tagged camera an enabled untagged one
    /// serves, and with none enabled the result is null.
    /// </summary>
    [Fact]
    public void MainCamera_IsTheFirstEnabledTaggedOne_ElseTheFirstEnabled()
    {
        var rt = new Runtime(seed: 0);
        var scene = new Scene("s");
        var plain = MakeCamera(scene, "plain", Vector3.Zero, Vector3.Zero);
        var taggedOff = MakeCamera(scene, "taggedOff", Vector3.Zero, Vector3.Zero, "MainCamera");
        var tagged = MakeCamera(scene, "tagged", Vector3.Zero, Vector3.Zero, "MainCamera");
        rt.AddScene(scene);
        taggedOff.Enabled = false;

        Assert.Same(tagged, Camera.GetMain(rt));
        tagged.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.GetMain(rt));
        plain.Enabled = false;
        Assert.Null(Camera.GetMain(rt));
    }

    [Fact]
    public void ACameraThatDrawsIntoATexture_IsNeverMain_AndMeasuresItsTexture()
    {
        var rt = new Runtime(seed: 0);
        rt.Screen.Width = 1280; rt.Screen.Height = 720;
        var scene = new Scene("s");
        var item = MakeCamera(scene, "item", Vector3.Zero, Vector3.Zero, "MainCamera");
        // The tag and the enabled state would make this camera main; drawing into a texture alone
        // rules it out. Its pixel size then comes from the texture, 320 by 240, and not from the
        // 1280 by 720 screen.
        item.targetTexture = RenderTexture.Create("item view", 320, 240);
        item.cullingMask = 1 << 8;
        rt.AddScene(scene);
        Assert.Null(Camera.GetMain(rt));
        Assert.Equal((320, 240), (item.PixelWidth, item.PixelHeight));
        // The mask holds just bit 8, so layer 8 is drawn and layer 0 is not. Layer 32 lies past
        // the last bit of a 32-bit mask and must also give false.
        Assert.Equal((true, false, false), (item.Draws(8), item.Draws(0), item.Draws(32)));

        var room = MakeCamera(scene, "room", Vector3.Zero, Vector3.Zero);
        Assert.Same(room, Camera.GetMain(rt));
        Assert.Equal(1280, room.PixelWidth);
    }

    /// <summary>
    /// Width and height are held separately: 0 by 10 becomes 1 by 10, keeping the good height, and
    /// 5000 by -3 becomes 4096 by 1.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1, 10)]
    [InlineData(5000, -3, 4096, 1)]
    public void ARenderTextureOutsideItsSizes_IsHeldAtTheBounds_WithAnError(int w, int h, int heldW, int heldH)
    {
        var rt = new Runtime(seed: 0);
        rt.Log.Capture();
        // RenderTexture.Create takes no runtime, so this one is made current for the error to land
        // in the log that is searched below.
        rt.MakeCurrent();
        var t = RenderTexture.Create("bad", w, h);
        Assert.Equal((heldW, heldH), (t.Width, t.Height));
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("'bad'") && e.Text.Contains("outside 1 to 4096"));
    }

    [Fact]
    public void AmongSeveralTaggedCameras_TheFirstInSceneOrderIsMain_WhicheverWasEnabledFirst()
    {
        var rt = new Runtime(seed: 0);
        var scene = new Scene("s");
        var a = MakeCamera(scene, "a", Vector3.Zero, Vector3.Zero, "MainCamera");
        var b = MakeCamera(scene, "b", Vector3.Zero, Vector3.Zero, "MainCamera");
        // Disabled before the scene is added, so b is the first of the two to be in use. A choice
        // based on the order of enabling would then keep b after a comes back.
        a.Enabled = false;
        rt.AddScene(scene);
        Assert.Same(b, Camera.GetMain(rt));
        a.Enabled = true; // enabled after b, but first in the scene
        Assert.Same(a, Camera.GetMain(rt));
        rt.DestroyNow(a.SceneObject);
        Assert.Same(b, Camera.GetMain(rt));
    }

    /// <summary>
    /// The cases cover a camera without rotation, a quarter turn of yaw, and a mix of all three
    /// angles with an odd width, where the centre falls on half a pixel (640.5).
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 0)]
    [InlineData(1280, 720, 0, 90, 0)]
    [InlineData(1281, 700, 30, -40, 10)]
    public void ScreenRaysAndProjection_AgreeWithEachOther(int width, int height, float pitch, float yaw, float roll)
    {
        var rt = new Runtime(seed: 0);
        rt.Screen.Width = width; rt.Screen.Height = height;
        var scene = new Scene("s");
        var cam = MakeCamera(scene, "cam", new Vector3(1, 2, 3), new Vector3(pitch, yaw, roll));
        cam.fieldOfView = 50;
        rt.AddScene(scene);

        // The centre of the screen looks straight ahead, from the near plane.
        var centre = cam.ScreenPointToRay(new Vector2(width / 2f, height / 2f));
        Assert.True(Vector3.Distance(cam.Transform.Forward, centre.Direction) < 1e-4f);
        Assert.True(Vector3.Distance(cam.Transform.Position + cam.Transform.Forward * cam.nearClipPlane, centre.Origin) < 1e-4f);

        // A point on a screen ray projects back onto that pixel, at its depth in front of the camera.
        foreach (var px in new[] { new Vector2(0, 0), new Vector2(width, height), new Vector2(100, 600), new Vector2(900, 50) })
        {
            var ray = cam.ScreenPointToRay(px);
            // The 7 units count from the ray's origin on the near plane, not from the camera. The
            // expected depth is therefore measured anew along the camera's forward axis instead of
            // being taken as 7.
            var world = ray.GetPoint(7);
            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(px.X, back.X, 2);
            Assert.Equal(px.Y, back.Y, 2);
            float depth = Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward);
            Assert.Equal(depth, back.Z, 3);
            // Feeding the pixel and its depth back in must give the same world point, so the Z of
            // a screen point has to mean the same distance in both directions.
            var again = cam.ScreenToWorldPoint(back);
            Assert.True(Vector3.Distance(world, again) < 1e-3f);
        }

        // The top-left pixel's ray leans up and left; points behind the camera have a negative depth.
        var corner = cam.ScreenPointToRay(Vector2.Zero);
        Assert.True(Vector3.Dot(corner.Direction, cam.Transform.Up) > 0);
        Assert.True(Vector3.Dot(corner.Direction, cam.Transform.Right) < 0);
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Position - cam.Transform.Forward).Z < 0);

        // The projection matrix sends the near plane to depth 0 and the far plane to depth 1.
        var clipNear = Vector4.Transform(new Vector4(0, 0, cam.nearClipPlane, 1), cam.ProjectionMatrix);
        var clipFar = Vector4.Transform(new Vector4(0, 0, cam.farClipPlane, 1), cam.ProjectionMatrix);
        Assert.Equal(0, clipNear.Z / clipNear.W, 4);
        Assert.Equal(1, clipFar.Z / clipFar.W, 4);
        // The view matrix must undo the camera's position and rotation: a point 2 units ahead
        // lands on (0, 0, 2) whatever the angles.
        var viewed = Vector3.Transform(cam.Transform.Position + cam.Transform.Forward * 2, cam.ViewMatrix);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), viewed) < 1e-4f);
    }

    private sealed class PressProbe : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Starts at -1, which matches no frame count, so OnFrame logs nothing before the first
        /// press.
        /// </summary>
        private long pressedAt = -1;
        protected override void OnPointerDown() { Log.Add($"pressed {Time.FrameCount}"); pressedAt = Time.FrameCount; }
        // The frame hook of the pressed frame must already see the press.
        protected override void OnFrame() { if (pressedAt == Time.FrameCount) Log.Add($"frame {Time.FrameCount}"); }
    }

    /// <summary>
    /// The boxes sit at x = -2 and x = 2, and each must react only to its own press. If the pressed
    /// hook ran after the frame hooks, "frame 3" would be missing from the log.
    /// </summary>
    [Fact]
    public void AHeadlessClick_ReachesThePressedHookOfTheObjectUnderThePointer_BeforeFrameHooks()
    {
        var host = new HeadlessHost();
        PointerPick.Install(host.Runtime);
        var scene = new Scene("s");
        MakeCamera(scene, "Main Camera", Vector3.Zero, Vector3.Zero, "MainCamera");
        var left = scene.CreateObject("left");
        left.Transform.LocalPosition = new Vector3(-2, 0, 5);
        left.AddComponent<BoxCollider>();
        var leftProbe = left.AddComponent<PressProbe>();
        var right = scene.CreateObject("right");
        right.Transform.LocalPosition = new Vector3(2, 0, 5);
        right.AddComponent<BoxCollider>();
        var rightProbe = right.AddComponent<PressProbe>();
        host.Runtime.AddScene(scene);

        var cam = Camera.GetMain(host.Runtime)!;
        // Asking the camera for the pixel keeps the click on the box whatever the field of view
        // is.
        var rightPixel = cam.WorldToScreenPoint(right.Transform.Position);
        host.Input.Click(3, new Vector2(rightPixel.X, rightPixel.Y));
        host.Input.Click(6, new Vector2(640, 360)); // empty space between the boxes
        host.Run(8);

        Assert.Equal(["pressed 3", "frame 3"], rightProbe.Log);
        Assert.Equal([], leftProbe.Log);
        Assert.Same(right, PointerPick.At(host.Runtime, new Vector2(rightPixel.X, rightPixel.Y)));
        Assert.Null(PointerPick.At(host.Runtime, new Vector2(640, 360)));
    }

    /// <summary>
    /// All four clicks aim at pixels whose ray would meet the box, so a missing press means the
    /// pointer code held it back. Only the one in frame 8 may get through.
    /// </summary>
    [Fact]
    public void APressOnAUIWindowOrOutsideTheWindow_NeverReachesACollider()
    {
        var host = new HeadlessHost();
        PointerPick.Install(host.Runtime);
        var scene = new Scene("s");
        MakeCamera(scene, "Main Camera", Vector3.Zero, Vector3.Zero, "MainCamera");
        var box = scene.CreateObject("box");
        box.Transform.LocalPosition = new Vector3(0, 0, 5);
        box.Transform.LocalScale = new Vector3(40, 4, 1); // wider than the view, so rays past the edge would still meet it
        box.AddComponent<BoxCollider>();
        var probe = box.AddComponent<PressProbe>();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var window = scene.CreateObject("Window", canvas.Transform);
        window.Layer = Layers.UI;
        // Covers x from 540 to 740 over the full height, so the click at x = 640 falls on it. The
        // UI layer is what makes it block the press; the backdrop has an Image too, but does not
        // block.
        window.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(540, 0), new Vector2(200, 720));
        window.AddComponent<Image>();
        var backdrop = scene.CreateObject("Backdrop", canvas.Transform); // on the default layer: does not hide the world
        backdrop.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0, 0), new Vector2(200, 720));
        backdrop.AddComponent<Image>();
        host.Runtime.AddScene(scene);

        host.Input.Click(2, new Vector2(640, 360));   // on the window
        host.Input.Click(4, new Vector2(-5, 360));    // left of the window's edge
        // The screen is 1280 wide, so its pixels run from 0 to 1279 and 1280 is already outside.
        host.Input.Click(6, new Vector2(1280, 360));  // one past the right edge
        host.Input.Click(8, new Vector2(100, 360));   // on the default-layer backdrop
        host.Run(10);

        Assert.Equal(["pressed 8", "frame 8"], probe.Log);
        Assert.Null(PointerPick.At(host.Runtime, new Vector2(640, 360)));
        // An inactive window no longer blocks, so the same pixel now finds the box behind it.
        window.SetActive(false);
        Assert.Same(box, PointerPick.At(host.Runtime, new Vector2(640, 360)));
    }
}
