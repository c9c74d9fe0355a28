using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// The humanoid skeleton of a character: which scene objects under it are its bones, their rest pose, and the
/// IK solve that runs after animation (look-at of spine, chest, head and eyes; hand and foot goals bent with
/// <see cref="TwoBoneSolver"/>). Bones are found by name under <see cref="skeletonRoot"/> (the root itself
/// included), depth first, the first match winning; a bone the skeleton lacks is reported and stays missing, even
/// when a part hung elsewhere on the character has one of that name. Without a skeleton root the bones are looked
/// for among all the object's descendants. A bone's name is its <see cref="HumanBone"/> name ("Hips",
/// "LeftHand") unless <see cref="boneNames"/> says otherwise. The character faces its object's +Z axis.
/// </summary>
public sealed class HumanoidRig : Behaviour
{
    private readonly Transform?[] bones = new Transform?[BoneCount];
    private readonly Vector3[] restPositions = new Vector3[BoneCount];
    private readonly Quaternion[] restRotations = new Quaternion[BoneCount];
    private Vector3 headForwardLocal = Vector3.UnitZ;
    private Vector3[] eyeForwardLocal = [Vector3.UnitZ, Vector3.UnitZ];
    private bool built;

    private const int BoneCount = (int)HumanBone.RightEye + 1;
    private static readonly HumanBone[] BodyBones = [HumanBone.Spine, HumanBone.Chest];

    /// <summary>Bone names that differ from the <see cref="HumanBone"/> names.</summary>
    public List<HumanBoneName> boneNames = new();

    /// <summary>The top of the body's skeleton (its armature or its hips); the bones are searched under it only.</summary>
    public Transform? skeletonRoot;

    /// <summary>
    /// The transform of <paramref name="bone"/>, or null when the rig has none (or it has been destroyed).
    /// The bones are found the first time they are asked for, and again after <see cref="Rebuild"/>.
    /// </summary>
    public Transform? GetBone(HumanBone bone)
    {
        if (!built) Rebuild();
        var t = bones[(int)bone];
        return t.Alive() ? t : null;
    }

    /// <summary>The scene-object name looked for as <paramref name="bone"/>.</summary>
    public string NameOf(HumanBone bone)
    {
        foreach (var b in boneNames) if (b.bone == bone && b.name.Length > 0) return b.name;
        return bone.ToString();
    }

    /// <summary>Finds the bones again and takes their current local placement as the rest pose.</summary>
    public void Rebuild()
    {
        built = true;
        var top = skeletonRoot.Alive() ? skeletonRoot : null;
        for (int i = 0; i < BoneCount; i++)
        {
            string name = NameOf((HumanBone)i);
            var t = top is null ? Find(Transform, name) : top.SceneObject.Name == name ? top : Find(top, name);
            bones[i] = t;
            if (t is null) continue;
            restPositions[i] = t.LocalPosition;
            restRotations[i] = t.LocalRotation;
        }
        var head = bones[(int)HumanBone.Head];
        if (head is not null) headForwardLocal = Vector3.Transform(Transform.Forward, Quaternion.Inverse(head.Rotation));
        for (int e = 0; e < 2; e++)
            if (bones[(int)HumanBone.LeftEye + e] is { } eye) eyeForwardLocal[e] = Vector3.Transform(Transform.Forward, Quaternion.Inverse(eye.Rotation));
        var missing = new List<string>();
        for (int i = 0; i <= (int)HumanBone.RightFoot; i++) if (bones[i] is null) missing.Add(NameOf((HumanBone)i));
        if (missing.Count > 0)
            Runtime.Log.Warning($"humanoid rig '{SceneObject.Name}' has no bone named {string.Join(", ", missing)}" + (top is null ? "" : $" under its skeleton '{top.Path}'"));
    }

    private static Transform? Find(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.SceneObject.Name == name) return c;
            var d = Find(c, name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>Puts every bone back to its rest placement (animators do this before they apply their clips).</summary>
    public void RestorePose()
    {
        if (!built) Rebuild();
        for (int i = 0; i < BoneCount; i++)
        {
            var t = bones[i];
            if (!t.Alive()) continue;
            t.LocalPosition = restPositions[i];
            t.LocalRotation = restRotations[i];
        }
    }

    /// <summary>The direction the head faces, in world space.</summary>
    public Vector3 HeadForward => GetBone(HumanBone.Head) is { } head ? Vector3.Transform(headForwardLocal, head.Rotation) : Transform.Forward;

    /// <summary>Applies a pass's requests: first the look-at, then each limb goal.</summary>
    public void Solve(HumanIKRequest request)
    {
        if (!built) Rebuild();
        SolveLookAt(request);
        SolveLimb(request, IKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, -Transform.Forward);
        SolveLimb(request, IKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, -Transform.Forward);
        SolveLimb(request, IKGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, Transform.Forward);
        SolveLimb(request, IKGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, Transform.Forward);
    }

    private void SolveLookAt(HumanIKRequest r)
    {
        if (r.LookAtWeight <= 0 || r.LookAtPosition is not { } target) return;
        var head = GetBone(HumanBone.Head);
        if (head is null) return;
        float maxAngle = 180f * (1f - r.LookAtClampWeight);

        // The body share turns spine and chest half each; the head then turns the rest of the way.
        if (r.LookAtBodyWeight > 0)
        {
            foreach (var b in BodyBones)
            {
                var bone = GetBone(b);
                if (bone is null) continue;
                var turn = Toward(HeadForward, target - head.Position, maxAngle);
                RigMath.RotateWorld(bone, RigMath.Part(turn, r.LookAtWeight * r.LookAtBodyWeight * 0.5f));
            }
        }
        if (r.LookAtHeadWeight > 0)
        {
            var turn = Toward(HeadForward, target - head.Position, maxAngle);
            RigMath.RotateWorld(head, RigMath.Part(turn, r.LookAtWeight * r.LookAtHeadWeight));
        }
        if (r.LookAtEyesWeight > 0)
        {
            for (int e = 0; e < 2; e++)
            {
                var eye = GetBone(HumanBone.LeftEye + e);
                if (eye is null) continue;
                var forward = Vector3.Transform(eyeForwardLocal[e], eye.Rotation);
                RigMath.RotateWorld(eye, RigMath.Part(Toward(forward, target - eye.Position, maxAngle), r.LookAtWeight * r.LookAtEyesWeight));
            }
        }
    }

    /// <summary>The turn from <paramref name="from"/> toward <paramref name="to"/>, limited to <paramref name="maxAngle"/> degrees.</summary>
    private static Quaternion Toward(Vector3 from, Vector3 to, float maxAngle)
    {
        var full = RigMath.FromTo(from, to);
        float angle = RigMath.Angle(from, to);
        if (angle <= maxAngle || angle < 1e-4f) return full;
        return RigMath.Part(full, maxAngle / angle);
    }

    private void SolveLimb(HumanIKRequest r, IKGoal goal, HumanBone upper, HumanBone middle, HumanBone end, Vector3 hint)
    {
        float pw = r.GetPositionWeight(goal), rw = r.GetRotationWeight(goal);
        if (pw <= 0 && rw <= 0) return;
        var u = GetBone(upper); var m = GetBone(middle); var e = GetBone(end);
        if (u is null || m is null || e is null) return;
        if (pw > 0) TwoBoneSolver.Solve(u, m, e, r.GetPosition(goal), pw, hint);
        if (rw > 0) e.Rotation = Quaternion.Slerp(e.Rotation, r.GetRotation(goal), rw);
    }
}
