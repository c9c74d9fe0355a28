/*
 * Runs the low-resolution look in a headless host and reads what the frame left in its post pass
 * and material. Each test builds a World, changes volumes, screen or camera, calls Step and only
 * then looks at the pass, because the settings take effect when a frame runs. The volumes supply
 * the switch and the height, and the screen's shape supplies the width. The last test adds colour
 * grading to the same volume to check when it runs and in which order.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.Render;

public class LowResTests
{
    /// <summary>
    /// Each test makes its own World, so volumes and log entries do not carry over between tests.
    /// </summary>
    private sealed class World
    {
        public readonly HeadlessHost Host = new();
        public readonly Scene Scene = new("look");
        public readonly Camera Camera;
        public readonly LowResRenderFeature Feature;

        public World(bool withMaterial = true)
        {
            Host.Runtime.Log.Capture();
            var cam = Scene.CreateObject("Camera");
            cam.Tag = Camera.MainCameraTag;
            Camera = cam.AddComponent<Camera>();
            Feature = Scene.CreateObject("Feature").AddComponent<LowResRenderFeature>();
            Host.Runtime.AddScene(Scene);
            // Comes after AddScene because lowResPass must exist by now. Leaving the material out
            // is how a test reaches the error path.
            if (withMaterial) Feature.lowResPass!.lowResMaterial = new Material { Name = LowResPass.MaterialName };
        }

        public Runtime Runtime => Host.Runtime;
        public PostPass Pass => Feature.lowResPass!.commandBuffer;
        public Material Material => Feature.lowResPass!.lowResMaterial!;

        /// <summary>
        /// The look is both a component of the volume's object, so tests can fetch it with
        /// GetComponent, and an entry in the volume's settings. A value that the callback does not
        /// override leaves that setting to other volumes.
        /// </summary>
        public Volume AddVolume(float priority, Action<LowRes>? set = null, string name = "Volume")
        {
            var o = Scene.CreateObject(name);
            var v = o.AddComponent<Volume>();
            v.priority = priority;
            var look = o.AddComponent<LowRes>();
            set?.Invoke(look);
            v.settings.Add(look);
            return v;
        }

        public void Screen(int w, int h) { Runtime.Screen.Width = w; Runtime.Screen.Height = h; }
    }

    /// <summary>
    /// The width is height * w / h, rounded to a whole number with halves going to the even one.
    /// For 1366 by 768 that is 180 * 1366 / 768 = 320.16, so 320; for 5 by 2 at height 1 it is 2.5,
    /// so 2.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 180, 320)]
    [InlineData(1280, 720, 180, 320)]
    [InlineData(1366, 768, 180, 320)] // 320.16
    [InlineData(800, 600, 180, 240)]
    [InlineData(3, 2, 1, 2)]          // 1.5 rounds to even: 2
    [InlineData(5, 2, 1, 2)]          // 2.5 rounds to even: 2
    [InlineData(7, 2, 1, 4)]          // 3.5 rounds to even: 4
    [InlineData(720, 1280, 180, 101)] // a tall window: 101.25
    public void TheVirtualSize_KeepsTheCamerasShape_RoundingHalfToEven(int w, int h, int height, int width)
    {
        var world = new World();
        world.Screen(w, h);
        world.AddVolume(0, l => { l.on.Override(true); l.height.Override(height); });
        world.Host.Step();
        Assert.True(world.Pass.Enabled);
        Assert.Equal((width, height), (world.Pass.Width, world.Pass.Height));
        Assert.Equal(PostFilter.Point, world.Pass.Filter);
        // The material must carry the same size as the pass, or the shader would work on a
        // different grid from the image.
        Assert.Equal(width, world.Material.GetInt("_Width"));
        Assert.Equal(height, world.Material.GetInt("_Height"));
    }

    [Fact]
    public void TheLook_IsOff_WithNoVolume_WithOnNotSet_OrWithPostProcessingOffForTheCamera()
    {
        var world = new World();
        world.Host.Step();
        Assert.False(world.Pass.Enabled);

        // Overriding the height alone must not switch the look on.
        var v = world.AddVolume(0, l => l.height.Override(90));
        world.Host.Step();
        Assert.False(world.Pass.Enabled);
        Assert.False(world.Material.HasProperty("_Width"), "nothing is recorded while the look is off");

        // The volume now asks for the look, so the camera's flag is the only thing holding it
        // back.
        v.GetComponent<LowRes>()!.on.Override(true);
        world.Camera.renderPostProcessing = false;
        world.Host.Step();
        Assert.False(world.Pass.Enabled);

        world.Camera.renderPostProcessing = true;
        world.Host.Step();
        Assert.True(world.Pass.Enabled);
        Assert.Equal(90, world.Pass.Height);
    }

    [Fact]
    public void Volumes_Blend_HigherPriorityOverridingOnlyWhatItSets_AndAChangeShowsTheNextFrame()
    {
        // The higher priority is added first, so the outcome cannot come from a rule that the last
        // volume added wins.
        var world = new World();
        var high = world.AddVolume(5, l => l.on.Override(false), "High");
        world.AddVolume(1, l => { l.on.Override(true); l.height.Override(120); }, "Low");
        world.Host.Step();
        Assert.False(world.Pass.Enabled);

        // The higher volume stops overriding "on": the lower one's value shows through, with its height.
        var look = high.GetComponent<LowRes>()!;
        look.on.overrideState = false;
        world.Host.Step();
        Assert.True(world.Pass.Enabled);
        Assert.Equal(120, world.Pass.Height);

        // A disabled volume, or a volume on an inactive object, takes no part.
        look.height.Override(60);
        world.Host.Step();
        Assert.Equal(60, world.Pass.Height);
        high.Enabled = false;
        world.Host.Step();
        Assert.Equal(120, world.Pass.Height);
        // Enabled is restored first, so only the inactive object can explain the drop back to 120.
        high.Enabled = true;
        high.SceneObject.SetActive(false);
        world.Host.Step();
        Assert.Equal(120, world.Pass.Height);
    }

    /// <summary>
    /// The error is logged once per frame, three frames giving three entries, and does not stop the
    /// host. The volume switches the look on, so the missing material is the only cause.
    /// </summary>
    [Fact]
    public void WithoutItsMaterial_EveryFrameSaysSo_AndTheImageIsLeftAlone()
    {
        var world = new World(withMaterial: false);
        world.AddVolume(0, l => l.on.Override(true));
        world.Host.Run(3);
        Assert.False(world.Pass.Enabled);
        Assert.Equal(3, world.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == "Material not created."));
    }

    [Fact]
    public void TheColourGrading_RunsOnlyAwayFromNeutral_AfterTheLook()
    {
        var world = new World();
        var v = world.AddVolume(0, l => l.on.Override(true));
        var grading = v.SceneObject.AddComponent<LiftGammaGain>();
        v.settings.Add(grading);
        world.Host.Step();
        var passes = PostPasses.For(world.Runtime).Passes;
        // Single also requires that the pass exists exactly once while it is still neutral; being
        // neutral disables the pass but does not remove it.
        var colour = passes.Single(p => p.Name == LiftGammaGain.PassName);
        Assert.False(colour.Enabled);

        grading.gamma.Override(new Vector4(1, 1, 1, 1.5f));
        world.Host.Step();
        Assert.True(colour.Enabled);
        Assert.Equal(new Vector4(1, 1, 1, 1.5f), colour.Vectors["gamma"]);
        // The position in the list stands for the order in which the passes run.
        Assert.True(passes.ToList().IndexOf(world.Pass) < passes.ToList().IndexOf(colour));
        // 1.5 brightens the mid-tones, 0.5 darkens them.
        Assert.True(MathF.Pow(0.5f, LiftGammaGain.Exponent(new Vector4(1, 1, 1, 1.5f)).X) > 0.5f);
        // A base of 0.5 gives more than 0.5 only for an exponent below 1, so the exponent must
        // fall as the gamma rises.
        Assert.True(MathF.Pow(0.5f, LiftGammaGain.Exponent(new Vector4(1, 1, 1, 0.5f)).X) < 0.5f);
    }
}
