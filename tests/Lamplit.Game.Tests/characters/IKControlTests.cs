/*
 * Tests IKControl on a skeleton built in code: how its look weight ramps up and down, which target
 * it follows, and how limb goals are set and dropped. Make puts the rig, the animator and the
 * control on one object and adds the scene, after which the host runs frame by frame. Results are
 * read from the control's nowWeight, from the animator's IK values and from the bones themselves.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.Characters;

public class IKControlTests
{
    private sealed class Fixture
    {
        public HeadlessHost Host = null!;
        public IKControl IK = null!;
        public Animator Anim = null!;
        public HumanoidRig Rig = null!;
        public SceneObject Camera = null!;
        public Scene Scene = null!;
    }

    private static Fixture Make(Action<IKControl>? setup = null)
    {
        var f = new Fixture { Host = new HeadlessHost() };
        f.Host.Runtime.Log.Capture();
        f.Scene = new Scene("ik");
        f.Camera = f.Scene.CreateObject("Main Camera");
        f.Camera.Tag = Camera.MainCameraTag;
        f.Camera.AddComponent<Camera>();
        // The body faces +Z from the origin, so a camera at (2, 1.6, 2) stands well to one side
        // and a turned head differs clearly from one at rest.
        f.Camera.Transform.Position = new Vector3(2, 1.6f, 2);
        var body = Humanoid.Build(f.Scene, "Mina");
        f.Rig = body.AddComponent<HumanoidRig>();
        f.Anim = body.AddComponent<Animator>();
        f.IK = body.AddComponent<IKControl>();
        f.IK.ikActive = true;
        // Comes after ikActive is set and before the scene is added, so a test can override either
        // default before the script starts.
        setup?.Invoke(f.IK);
        f.Host.Runtime.AddScene(f.Scene);
        return f;
    }

    [Fact]
    public void TakesTheAnimatorOfItsObject_AndSetsItsStepWhenStarted()
    {
        var f = Make(ik => ik.value = 0.5f);
        Assert.Same(f.Anim, f.IK.animator);
        f.Host.Step();
        // The step is 1/30, and starting overwrites the 0.5 given above.
        Assert.Equal(0.033333335f, f.IK.value);
    }

    [Fact]
    public void LookAtCamera_RampsTo05In15Passes_And1In30_AndStays_AndTurnsTheHead()
    {
        var f = Make(ik => ik.lookCamera = true);
        // Each pass adds 1/30, so 15 passes give 0.5 and 30 give 1.
        f.Host.Run(15);
        Assert.Equal(0.5f, f.IK.nowWeight, 3);
        f.Host.Run(15);
        Assert.Equal(1f, f.IK.nowWeight, 4);
        f.Host.Run(10);
        // Checked exactly, unlike the line before: after ten more passes the weight must be held
        // at 1 and not carry rounding past it.
        Assert.Equal(1f, f.IK.nowWeight);
        var head = f.Rig.GetBone(HumanBone.Head)!;
        Assert.True(RigMath.Angle(f.Rig.HeadForward, f.Camera.Transform.Position - head.Position) < 1f);
        Assert.Equal(0.5f, f.Anim.IK.LookAtClampWeight);
        Assert.Equal(1f, f.Anim.IK.LookAtHeadWeight);
        Assert.Equal(0f, f.Anim.IK.LookAtBodyWeight);
    }

    [Fact]
    public void LookAtFlagOffFromTheStart_WeightStays0()
    {
        var f = Make(ik => ik.lookAtFlag = false);
        f.Host.Run(40);
        Assert.Equal(0f, f.IK.nowWeight);
        Assert.Equal(0f, f.Anim.IK.LookAtWeight);
    }

    [Fact]
    public void TurningOffMidRamp_RampsDownFromThere_TowardTheLastTarget()
    {
        var f = Make();
        var other = Humanoid.Build(f.Scene, "Oskar");
        other.Transform.Position = new Vector3(-2, 0, 2);
        other.AddComponent<HumanoidRig>();
        other.AddComponent<Animator>();
        var otherIK = other.AddComponent<IKControl>();
        f.Host.Step();
        f.IK.lookAt(true, otherIK);
        // Despite its name, getHeadPosition returns the head bone's Transform, so the target keeps
        // moving with the other character.
        Assert.Same(otherIK.getHeadPosition(), f.IK.lookObj);
        Assert.Equal("Head", f.IK.lookObj!.SceneObject.Name);
        f.Host.Run(20);
        // Read rather than assumed, because the way down must begin at whatever weight was
        // reached.
        float mid = f.IK.nowWeight;
        f.IK.lookAt(false, otherIK);
        // The target stays set after switching off, so the head eases away from it instead of
        // jumping.
        Assert.Same(otherIK.getHeadPosition(), f.IK.lookObj);
        f.Host.Run(5);
        // Five passes take off 5/30, about 0.167.
        Assert.Equal(mid - 5 * (1f / 30), f.IK.nowWeight, 4);
        Assert.Equal(otherIK.getHeadPosition()!.Position, f.Anim.IK.LookAtPosition);
        // Forty passes are more than a full ramp of 30 needs, so this also shows that the weight
        // stops at 0.
        f.Host.Run(40);
        Assert.Equal(0f, f.IK.nowWeight);
    }

    [Fact]
    public void IkActiveOff_SetsNoLimbGoal_AndResetsTheWeightAtOnce()
    {
        var f = Make();
        var hand = f.Scene.CreateObject("HandTarget").Transform; hand.Position = new Vector3(0.4f, 1.2f, 0.3f);
        var foot = f.Scene.CreateObject("FootTarget").Transform; foot.Position = new Vector3(-0.1f, 0.2f, 0.2f);
        f.IK.rightHandObj = hand; f.IK.leftFootObj = foot; f.IK.rightFootObj = foot;
        f.Host.Run(10);
        Assert.Equal(1f, f.Anim.IK.GetPositionWeight(IKGoal.RightHand));
        Assert.Equal(1f, f.Anim.IK.GetRotationWeight(IKGoal.LeftFoot));
        Assert.True(Vector3.Distance(f.Rig.GetBone(HumanBone.RightHand)!.Position, hand.Position) < 1e-3f);
        Assert.True(f.IK.nowWeight > 0);

        f.IK.ikActive = false;
        // One frame is enough: switching the control off skips the ramp that lookAt(false) goes
        // through.
        f.Host.Step();
        Assert.Equal(0f, f.IK.nowWeight);
        Assert.Equal(0f, f.Anim.IK.LookAtWeight);
        foreach (var g in Enum.GetValues<IKGoal>())
        {
            Assert.Equal(0f, f.Anim.IK.GetPositionWeight(g));
            Assert.Equal(0f, f.Anim.IK.GetRotationWeight(g));
        }
        // With its goal gone the foot is back in the built pose, so the solved position did not
        // stick to the bone.
        Assert.Equal(new Vector3(0.1f, 0.05f, 0), f.Rig.GetBone(HumanBone.RightFoot)!.Position, new Vector3Comparer());
    }

    [Fact]
    public void NoAnimator_DoesNothing()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.Capture();
        var scene = new Scene("x");
        var ik = scene.CreateObject("Lone").AddComponent<IKControl>();
        host.Runtime.AddScene(scene);
        host.Run(3);
        Assert.Null(ik.getHeadPosition());
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal within the tolerance could hash differently, so one constant
        /// keeps Equals and GetHashCode in agreement.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
