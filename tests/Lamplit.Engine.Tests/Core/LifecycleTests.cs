/*
 * Pins down when a behaviour's hooks run while scenes load, objects are switched on and off,
 * frames pass and things are destroyed. HookLog writes "id.hook@frame" into a static Sink, which a
 * test points at its own list before the runtime calls any hook. Tests then build a scene, add it
 * to the runtime, step the host and compare the entries. Physics entries are filtered out where
 * they would clutter the frame order and counted in the last test.
 */
namespace Lamplit.Engine.Tests.Core;

internal sealed class HookLog : Behaviour
{
    /// <summary>
    /// Shared by all instances, so one list shows the order across objects. While it is null,
    /// entries are dropped.
    /// </summary>
    public static List<string>? Sink;
    public string Id = "";
    public bool ThrowInFrame;

    private void W(string h) => Sink?.Add($"{Id}.{h}@{Time.FrameCount}");
    protected override void OnCreate() => W("create");
    protected override void OnEnable() => W("enable");
    protected override void OnDisable() => W("disable");
    protected override void OnStart() => W("start");
    /// <summary>
    /// The entry is written before the throw, so a failing frame still shows up in the log.
    /// </summary>
    protected override void OnFrame() { W("frame"); if (ThrowInFrame) throw new InvalidOperationException("boom"); }
    protected override void OnDestroyed() => W("destroyed");
    protected override void OnPhysicsStep() => W("physics");
}

/// <summary>
/// The sink is static, and xunit does not run tests of one collection in parallel; two at once
/// would write into each other's list.
/// </summary>
[Collection("HookLog")]
public class LifecycleTests
{
    private readonly List<string> log = new();

    /// <summary>
    /// Id is set after AddComponent, which works because the tests call this before AddScene, when
    /// no hook has run yet.
    /// </summary>
    private HookLog Add(Scene s, string id, Transform? parent = null)
    {
        var h = s.CreateObject(id, parent).AddComponent<HookLog>();
        h.Id = id;
        return h;
    }

    private HeadlessHost Host()
    {
        HookLog.Sink = log;
        return new HeadlessHost(frameTime: 0.05f);
    }

    [Fact]
    public void SceneLoad_CreatesThenEnables_InHierarchyOrder_StartsBeforeTheFirstFrame()
    {
        var host = Host();
        var s = new Scene("s");
        var a = Add(s, "a"); Add(s, "b", a.Transform); Add(s, "c");
        host.Runtime.AddScene(s);
        // Create and enable come as a pair for each object, parent before child, and not as one
        // pass of creates followed by one of enables.
        Assert.Equal(["a.create@0", "a.enable@0", "b.create@0", "b.enable@0", "c.create@0", "c.enable@0"], log);
        log.Clear();
        host.Step();
        // Every start comes before the first frame hook, so OnFrame may rely on the OnStart of
        // objects later in the scene. Frames of 0.05 s also contain physics steps, which are left
        // out here.
        Assert.Equal(["a.start@1", "b.start@1", "c.start@1", "a.frame@1", "b.frame@1", "c.frame@1"], log.Where(l => !l.Contains("physics")));
    }

    [Fact]
    public void InactiveObject_IsCreatedTheFirstTimeItBecomesActive_Once()
    {
        var host = Host();
        var s = new Scene("s");
        var parent = s.CreateObject("p");
        parent.SetActive(false);
        var child = Add(s, "c", parent.Transform);
        host.Runtime.AddScene(s);
        Assert.Empty(log);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        // Create is put off until the parent is first switched on and is not repeated; later
        // toggles give just disable and enable.
        Assert.Equal(["c.create@0", "c.enable@0", "c.disable@0", "c.enable@0"], log);
    }

    [Fact]
    public void DisabledBehaviour_GetsNoFrames_AndStartsWhenFirstEnabled()
    {
        var host = Host();
        var s = new Scene("s");
        var a = Add(s, "a");
        // The object is active and just the behaviour is off, so it is still created but gets no
        // enable, start, frame or physics hook.
        a.Enabled = false;
        host.Runtime.AddScene(s);
        host.Run(2);
        Assert.Equal(["a.create@0"], log);
        a.Enabled = true;
        host.Step();
        // Enabling takes effect at once, between frames, and so is stamped 2; start waits for the
        // next frame, 3.
        Assert.Equal(["a.create@0", "a.enable@2", "a.start@3", "a.frame@3"], log.Where(l => !l.Contains("physics")));
    }

    [Fact]
    public void ChildWithItsOwnFlagOff_StaysInactiveWhenTheParentToggles()
    {
        var host = Host();
        var s = new Scene("s");
        var p = Add(s, "p");
        var c = Add(s, "c", p.Transform);
        c.SceneObject.SetActive(false);
        host.Runtime.AddScene(s);
        log.Clear();
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        Assert.Equal(["p.disable@0", "p.enable@0"], log);
    }

    [Fact]
    public void Destroy_HappensAtTheEndOfTheFrame_ThenTheObjectIsGoneEverywhere()
    {
        var host = Host();
        var s = new Scene("s");
        var a = Add(s, "a"); var b = Add(s, "b", a.Transform);
        host.Runtime.AddScene(s);
        host.Step();
        log.Clear();
        // This merely marks the object. It stays alive until EndFrame, which takes the child along
        // and is still stamped with frame 1.
        host.Runtime.Destroy(a.SceneObject);
        Assert.True(a.Alive());
        host.Runtime.EndFrame();
        Assert.True(a.Gone() && b.Gone() && a.SceneObject.Gone());
        Assert.Contains("a.destroyed@1", log);
        Assert.Contains("b.destroyed@1", log);
        Assert.Empty(host.Runtime.FindObjectsOfType<HookLog>(includeInactive: true));
        Assert.Null(s.Find("a"));
    }

    [Fact]
    public void ThrowingHook_IsLoggedWithTheObjectPath_AndTheFrameGoesOn()
    {
        var host = Host();
        host.Runtime.Log.Capture();
        var s = new Scene("s");
        var room = s.CreateObject("Room");
        var bad = Add(s, "bad", room.Transform); bad.ThrowInFrame = true;
        Add(s, "good");
        host.Runtime.AddScene(s);
        host.Step();
        Assert.Contains("good.frame@1", log);
        // One step ran, so one error is expected. "good" comes after "bad" in the scene, so its
        // frame entry shows that the exception did not end the loop.
        var err = Assert.Single(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Room/bad", err.Text);
        Assert.Contains("boom", err.Text);
    }

    /// <summary>
    /// Time left over carries into later frames: 0.25 s holds 12.5 steps, so 12 run. Frames of 1/60
    /// s are shorter than a step, so some run none, and 60 of them make 1 s and 50 steps.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 5, 12)]   // 0.25 s -> 12 steps of 0.02 s
    [InlineData(0.01f, 10, 5)]   // a step every other frame
    [InlineData(1f / 60f, 60, 50)]
    public void PhysicsSteps_RunEvery20msOfGameTime(float frame, int frames, int expectedSteps)
    {
        HookLog.Sink = log;
        var host = new HeadlessHost(frameTime: frame);
        var s = new Scene("s");
        Add(s, "a");
        host.Runtime.AddScene(s);
        host.Run(frames);
        Assert.Equal(expectedSteps, log.Count(l => l.Contains("physics")));
    }
}
