/*
 * Checks how a humanoid rig finds its bones, how the two-bone solver and the look-at turn move
 * them, and how spring bones trail behind. Most tests build a scene through AnimFixture, add
 * components, load it and then advance the host frame by frame, reading world positions off the
 * transforms after each step. Goals reach the animator through small probe behaviours whose public
 * fields the test changes between steps. The solver tests call TwoBoneSolver directly with no
 * frame in between. The second class feeds the same code tiny, NaN and infinite input.
 */
using System.Numerics;
using static Lamplit.Engine.Tests.Animation.AnimFixture;

namespace Lamplit.Engine.Tests.Animation;

public class RigTests
{
    /// <summary>
    /// Load comes after both components are added, so the rig has its bones and the animator is
    /// running by the time a test gets them. Components that a test adds later join an already
    /// loaded scene.
    /// </summary>
    private static (HeadlessHost host, SceneObject body, HumanoidRig rig, Animator anim) Setup()
    {
        var (host, scene) = Host();
        var body = Humanoid(scene);
        var rig = body.AddComponent<HumanoidRig>();
        var anim = body.AddComponent<Animator>();
        Load(host, scene);
        return (host, body, rig, anim);
    }

    [Fact]
    public void Bones_AreFoundByName_OrByAuthoredName()
    {
        var (_, body, rig, anim) = Setup();
        Assert.Equal("Head", anim.GetBoneTransform(HumanBone.Head)!.SceneObject.Name);
        Assert.Equal("LeftFoot", rig.GetBone(HumanBone.LeftFoot)!.SceneObject.Name);
        Assert.Null(rig.GetBone(HumanBone.LeftEye));
        // Renaming alone would lose the head: the rig needs the boneNames entry to map the new
        // name, and Rebuild to search again with it.
        body.Transform.Find("Hips/Spine/Chest/Neck/Head")!.SceneObject.Name = "Kopf";
        rig.boneNames.Add(new HumanBoneName { bone = HumanBone.Head, name = "Kopf" });
        rig.Rebuild();
        Assert.Equal("Kopf", rig.GetBone(HumanBone.Head)!.SceneObject.Name);
    }

    [Fact]
    public void MissingBodyBones_AreWarned()
    {
        var (host, scene) = Host();
        var o = scene.CreateObject("Stick");
        scene.CreateObject("Hips", o.Transform);
        var rig = o.AddComponent<HumanoidRig>();
        Load(host, scene);
        Assert.Null(rig.GetBone(HumanBone.Head));
        // One warning has to name both Spine and Head, so the missing bones are gathered into a
        // single entry instead of being logged one by one.
        Assert.Contains(host.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Spine") && e.Text.Contains("Head"));
    }

    [Fact]
    public void WithASkeletonRoot_ABoneTheBodyLacks_IsReported_NotTakenFromAPart()
    {
        var (host, scene) = Host();
        var character = scene.CreateObject("Character");
        // A coat with its own copy of the arm comes first; the body's skeleton has lost its left hand.
        var coat = Humanoid(scene, "Coat");
        coat.Transform.SetParent(character.Transform, keepWorld: false);
        var body = Humanoid(scene, "Body");
        body.Transform.SetParent(character.Transform, keepWorld: false);
        body.Transform.Find("Hips/Spine/Chest/LeftUpperArm/LeftLowerArm/LeftHand")!.SceneObject.Name = "LeftPaw";
        var rig = character.AddComponent<HumanoidRig>();
        var hips = body.Transform.Find("Hips")!;
        // Hips is the search root and sits inside Body, so the coat's bones lie outside it. A
        // search from Character would meet the coat's LeftHand first and hide that the body has
        // none.
        rig.skeletonRoot = hips;
        Load(host, scene);
        Assert.Null(rig.GetBone(HumanBone.LeftHand));
        Assert.Same(hips, rig.GetBone(HumanBone.Hips)); // the root itself may be a bone
        Assert.Same(body.Transform.Find("Hips/Spine/Chest/Neck/Head"), rig.GetBone(HumanBone.Head));
        Assert.Contains(host.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("LeftHand") && e.Text.Contains("under its skeleton 'Character/Body/Hips'"));
    }

    [Theory]
    [InlineData(0.3f, 0.3f, 0.2f)]
    [InlineData(0.35f, 0.4f, 0.05f)]
    [InlineData(0.0f, 0.4f, 0.4f)]
    public void TwoBoneSolver_ReachesATargetInReach_KeepingLengths(float x, float y, float z)
    {
        var (_, body, rig, _) = Setup();
        var ua = rig.GetBone(HumanBone.RightUpperArm)!; var la = rig.GetBone(HumanBone.RightLowerArm)!; var hand = rig.GetBone(HumanBone.RightHand)!;
        float l1 = Vector3.Distance(ua.Position, la.Position), l2 = Vector3.Distance(la.Position, hand.Position);
        // The offset hangs below the shoulder. The first row gives (0.27, -0.27, 0.18), about 0.42
        // from the upper arm, which the arm can reach only by bending the elbow.
        var target = ua.Position + new Vector3(x, -y, z) * 0.9f;
        TwoBoneSolver.Solve(ua, la, hand, target, 1f, -Vector3.UnitZ);
        Assert.True(Vector3.Distance(hand.Position, target) < 1e-3f, $"hand at {hand.Position}, target {target}");
        // Lengths are measured again from world positions, since a solver that moved the joints
        // instead of rotating them could hit the target and still stretch the arm.
        Assert.Equal(l1, Vector3.Distance(ua.Position, la.Position), 4);
        Assert.Equal(l2, Vector3.Distance(la.Position, hand.Position), 4);
    }

    [Fact]
    public void TwoBoneSolver_OutOfReach_PointsAtTheTarget_AndWeightZeroChangesNothing()
    {
        var (_, _, rig, _) = Setup();
        var ul = rig.GetBone(HumanBone.LeftUpperLeg)!; var ll = rig.GetBone(HumanBone.LeftLowerLeg)!; var foot = rig.GetBone(HumanBone.LeftFoot)!;
        var before = foot.Position;
        // With weight 0 the comparison is exact, without a tolerance: the solver must leave the
        // pose alone, not rewrite it with rounding.
        TwoBoneSolver.Solve(ul, ll, foot, new Vector3(5, 0, 5), 0f, Vector3.UnitZ);
        Assert.Equal(before, foot.Position);
        var far = ul.Position + new Vector3(0, 0, 10);
        // The target lies straight along the hint, so the hint gives no side to bend to; the leg
        // must still come out stretched toward +Z. A dot product above 0.999 allows about 2.5
        // degrees of error.
        TwoBoneSolver.Solve(ul, ll, foot, far, 1f, Vector3.UnitZ);
        var dir = Vector3.Normalize(foot.Position - ul.Position);
        Assert.True(Vector3.Dot(dir, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void StraightLimb_BendsTowardTheHint()
    {
        var (_, _, rig, _) = Setup();
        var ul = rig.GetBone(HumanBone.RightUpperLeg)!; var ll = rig.GetBone(HumanBone.RightLowerLeg)!; var foot = rig.GetBone(HumanBone.RightFoot)!;
        // A target 0.6 straight below the hip shortens a straight leg without turning it, so only
        // the hint can decide which way the knee goes.
        TwoBoneSolver.Solve(ul, ll, foot, ul.Position + new Vector3(0, -0.6f, 0), 1f, Vector3.UnitZ);
        Assert.True(ll.Position.Z > ul.Position.Z + 0.1f, "the knee comes forward");
    }

    /// <summary>
    /// Hands the test's current fields to the animator on each IK pass. A change to a field
    /// therefore shows only after the next host step, and a null goal means that no limb goal is
    /// set in that pass.
    /// </summary>
    private sealed class LookProbe : Behaviour
    {
        public Vector3 target;
        public float weight = 1, clamp = 0.5f;
        public IKGoal? goal;
        public Vector3 goalPos;
        protected override void OnIKPass(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetLookAtWeight(weight, 0, 1, 0, clamp);
            a.SetLookAtPosition(target);
            if (goal is { } g) { a.SetIKPositionWeight(g, 1); a.SetIKPosition(g, goalPos); }
        }
    }

    [Fact]
    public void LookAt_TurnsTheHead_WithinTheClamp_AndDoesNotPileUp()
    {
        var (host, body, rig, _) = Setup();
        var probe = body.AddComponent<LookProbe>();
        var head = rig.GetBone(HumanBone.Head)!;
        probe.target = head.Position + new Vector3(1, 0, 1); // 45 degrees to the right
        // Three frames, not one: if each pass turned the head from the previous result instead of
        // from the animated pose, the angle would overshoot 45 degrees.
        host.Run(3);
        Assert.Equal(0f, RigMath.Angle(rig.HeadForward, probe.target - head.Position), 1);
        probe.target = head.Position + new Vector3(0, 0, -1); // behind: clamp 0.5 allows 90 degrees
        host.Run(3);
        // The target is 180 degrees from the rest forward, so the head stops at the limit of 90
        // degrees, measured from +Z and not from where it last looked.
        Assert.Equal(90f, RigMath.Angle(rig.HeadForward, Vector3.UnitZ), 1);
        probe.weight = 0;
        host.Step();
        Assert.Equal(0f, RigMath.Angle(rig.HeadForward, Vector3.UnitZ), 2);
    }

    [Fact]
    public void GoalWeights_HoldOnlyForThePassThatSetsThem()
    {
        var (host, body, rig, anim) = Setup();
        var probe = body.AddComponent<LookProbe>();
        // The look-at is switched off so that only the hand goal can move the arm.
        probe.weight = 0;
        var hand = rig.GetBone(HumanBone.RightHand)!;
        var rest = hand.Position;
        probe.goal = IKGoal.RightHand;
        probe.goalPos = rest + new Vector3(-0.2f, -0.2f, 0.2f);
        host.Step();
        Assert.True(Vector3.Distance(hand.Position, probe.goalPos) < 1e-3f);
        // The probe now stays silent instead of setting a weight of 0, so the return to rest shows
        // that the animator clears goal weights between passes.
        probe.goal = null;
        host.Step();
        Assert.True(Vector3.Distance(hand.Position, rest) < 1e-4f, "the rest pose is back once the goal is no longer set");
        Assert.Equal(0f, anim.IK.GetPositionWeight(IKGoal.RightHand));
    }

    [Fact]
    public void SpringBone_LagsBehindAMove_AndSettlesBack_AndRebuildsForANewRoot()
    {
        var (host, scene) = Host();
        var holder = scene.CreateObject("Holder");
        var root = scene.CreateObject("HairRoot", holder.Transform).Transform;
        var b1 = scene.CreateObject("Hair1", root).Transform; b1.LocalPosition = new Vector3(0, -0.2f, 0);
        var b2 = scene.CreateObject("Hair2", b1).Transform; b2.LocalPosition = new Vector3(0, -0.2f, 0);
        scene.CreateObject("Shape", b1).Transform.LocalPosition = new Vector3(0.05f, -0.1f, 0); // rides along, not a particle
        var spring = holder.AddComponent<SpringBone>();
        spring.rootBone = root;
        spring.gravity = Vector3.Zero;
        Load(host, scene);
        host.Step();
        // Hair1 and Hair2 count; the root they hang from does not, nor does Shape.
        Assert.Equal(2, spring.ParticleCount);
        holder.Transform.Position = new Vector3(1, 0, 0);
        host.Step();
        Assert.True(b2.Position.X < 0.99f, "the tip trails behind");
        // The lag may only swing the bone: Hair2 keeps its rest distance of 0.2 from Hair1 while
        // it trails.
        Assert.Equal(0.2f, Vector3.Distance(b1.Position, b2.Position), 3);
        host.Run(300);
        // Without gravity the rest place is the holder's new position plus two offsets of -0.2 in
        // Y, which gives (1, -0.4, 0).
        Assert.True(Vector3.Distance(b2.Position, new Vector3(1, -0.4f, 0)) < 0.01f, $"tip settled at {b2.Position}");

        spring.rootBone = b1;
        // The new root is picked up during a step, so the count is read only after one. From Hair1
        // down only Hair2 is left, hence 1, and a null root leaves 0.
        host.Step();
        Assert.Equal(1, spring.ParticleCount);
        spring.rootBone = null;
        host.Step();
        Assert.Equal(0, spring.ParticleCount);
    }
}

public class RigOddInputTests
{
    /// <summary>
    /// Builds a straight chain along +X with A at the origin. The scene is never loaded or stepped,
    /// since the solver needs nothing but the transforms.
    /// </summary>
    private static (Transform a, Transform b, Transform c) Chain(float upper, float lower)
    {
        var scene = new Scene("chain");
        var a = scene.CreateObject("A").Transform;
        var b = scene.CreateObject("B", a).Transform;
        var c = scene.CreateObject("C", b).Transform;
        b.LocalPosition = new Vector3(upper, 0, 0);
        c.LocalPosition = new Vector3(lower, 0, 0);
        return (a, b, c);
    }

    [Theory]
    [InlineData(0.00005f, 0.5f)]
    [InlineData(0.5f, 0.00005f)]
    [InlineData(0.00005f, 0.00005f)]
    [InlineData(0.000002f, 0.3f)]
    public void TwoBoneSolver_WithABoneUnderATenthOfAMillimetre_Solves_KeepingLengths(float upper, float lower)
    {
        var (a, b, c) = Chain(upper, lower);
        // The target is about 0.37 of the full length away. For 0.00005 and 0.5 that is 0.19,
        // nearer than the 0.49995 the chain can fold to, so the test asks for finite positions and
        // kept lengths, not for arrival.
        var target = new Vector3(0.2f * (upper + lower), -0.3f * (upper + lower), 0.1f * (upper + lower));
        TwoBoneSolver.Solve(a, b, c, target, 1f, Vector3.UnitZ);
        Assert.True(float.IsFinite(c.Position.X) && float.IsFinite(c.Position.Y) && float.IsFinite(c.Position.Z), $"end at {c.Position}");
        Assert.Equal(upper, Vector3.Distance(a.Position, b.Position), 5);
        Assert.Equal(lower, Vector3.Distance(b.Position, c.Position), 5);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 0f, float.NegativeInfinity)]
    public void TwoBoneSolver_IgnoresAGoalThatIsNotANumber(float x, float y, float z)
    {
        var (a, b, c) = Chain(0.3f, 0.3f);
        var before = (b.Position, c.Position);
        TwoBoneSolver.Solve(a, b, c, new Vector3(x, y, z), 1f, Vector3.UnitZ);
        Assert.Equal(before, (b.Position, c.Position));
        // This goal is finite and within reach, 0.42 against a length of 0.6, so only the NaN
        // weight can be the reason that nothing moves.
        TwoBoneSolver.Solve(a, b, c, new Vector3(0.3f, 0.3f, 0), float.NaN, Vector3.UnitZ);
        Assert.Equal(before, (b.Position, c.Position));
    }

    /// <summary>
    /// Sets a look, a hand position and a hand rotation on each pass, so one frame can carry bad
    /// values into all three.
    /// </summary>
    private sealed class GoalProbe : Behaviour
    {
        public Vector3 look, hand;
        protected override void OnIKPass(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetLookAtWeight(1, 0.5f, 1, 1, 0.2f);
            a.SetLookAtPosition(look);
            a.SetIKPositionWeight(IKGoal.LeftHand, 1);
            a.SetIKPosition(IKGoal.LeftHand, hand);
            a.SetIKRotationWeight(IKGoal.LeftHand, 1);
            // The rotation takes its X from look, so a bad look.X spoils this goal as well. With
            // finite values it is not of unit length either: an X of 1 gives a length of about
            // 1.41.
            a.SetIKRotation(IKGoal.LeftHand, new Quaternion(look.X, 0, 0, 1));
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NonFiniteLookAndLimbGoals_AreIgnored_AndAHairSpringOnTheHeadStaysSound(float bad)
    {
        var (host, scene) = AnimFixture.Host();
        var body = AnimFixture.Humanoid(scene);
        var rig = body.AddComponent<HumanoidRig>();
        body.AddComponent<Animator>();
        var probe = body.AddComponent<GoalProbe>();
        var head = body.Transform.Find("Hips/Spine/Chest/Neck/Head")!;
        // The hair hangs from the head, so a head pose gone bad would pass straight into the
        // spring's own state.
        var hairRoot = scene.CreateObject("HairRoot", head).Transform;
        var tip = scene.CreateObject("Hair1", hairRoot).Transform;
        tip.LocalPosition = new Vector3(0, -0.15f, -0.05f);
        var spring = body.AddComponent<SpringBone>();
        spring.rootBone = hairRoot;
        AnimFixture.Load(host, scene);
        probe.look = head.Position + new Vector3(1, 0, 1);
        probe.hand = rig.GetBone(HumanBone.LeftHand)!.Position + new Vector3(0.1f, -0.2f, 0.2f);
        // Good goals run first, so the bad ones arrive at a posed body and a spring already in
        // motion.
        host.Run(5);

        probe.look = new Vector3(bad, 1, 1);
        probe.hand = new Vector3(1, bad, 0);
        host.Run(5);
        foreach (var bone in new[] { head, rig.GetBone(HumanBone.LeftHand)!, rig.GetBone(HumanBone.LeftLowerArm)!, tip })
            Assert.True(Finite(bone.Position) && float.IsFinite(bone.Rotation.W), $"{bone.SceneObject.Name} at {bone.Position}");

        // Back to a good goal on the other side: the head swings over and the hair has to follow
        // and settle, which it could not do with a NaN left in its state.
        probe.look = head.Position + new Vector3(-1, 0, 1);
        host.Run(120);
        Assert.True(Finite(tip.Position), $"hair tip at {tip.Position}");
        // The tip rests at (0, -0.15, -0.05) from its root, a length of about 0.158, so the band
        // allows roughly a centimetre either way.
        Assert.True(Vector3.Distance(tip.Position, hairRoot.Position) is > 0.15f and < 0.17f);
    }

    [Fact]
    public void SpringChain_ThatWentNonFinite_StartsAgainFromRest()
    {
        var (host, scene) = AnimFixture.Host();
        var holder = scene.CreateObject("Holder");
        var root = scene.CreateObject("Root", holder.Transform).Transform;
        var b1 = scene.CreateObject("B1", root).Transform; b1.LocalPosition = new Vector3(0, -0.2f, 0);
        var b2 = scene.CreateObject("B2", b1).Transform; b2.LocalPosition = new Vector3(0, -0.2f, 0);
        var spring = holder.AddComponent<SpringBone>();
        spring.rootBone = root;
        AnimFixture.Load(host, scene);
        host.Run(3);
        holder.Transform.Position = new Vector3(float.NaN, 0, 0); // something upstream went wrong for a frame
        host.Step();
        // The holder is finite again from here on, so a NaN still seen at the tip could only come
        // from what the spring carries from frame to frame.
        holder.Transform.Position = new Vector3(2, 0, 0);
        host.Run(200);
        Assert.True(Finite(b2.Position), $"tip at {b2.Position}");
        Assert.True(Vector3.Distance(b2.Position, new Vector3(2, -0.4f, 0)) < 0.05f, $"tip at {b2.Position}");
    }
}
