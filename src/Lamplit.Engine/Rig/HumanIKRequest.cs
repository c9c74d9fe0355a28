using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// What the behaviours asked of one IK pass: look-at weights and position, and a goal per limb end. Weights start
/// at 0 in every pass (a goal holds only while it is set again in each pass); positions and rotations are kept
/// from the last pass that set them. A goal or weight that is not a finite number is ignored (a weight counts as 0,
/// a position or rotation keeps its last value), so one bad goal cannot leave the skeleton without numbers.
/// </summary>
public sealed class HumanIKRequest
{
    private readonly Vector3[] goalPositions = new Vector3[4];
    private readonly Quaternion[] goalRotations = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    private readonly float[] positionWeights = new float[4];
    private readonly float[] rotationWeights = new float[4];

    /// <summary>Overall look-at weight, 0 to 1.</summary>
    public float LookAtWeight { get; private set; }

    /// <summary>How much the spine and chest turn, 0 to 1.</summary>
    public float LookAtBodyWeight { get; private set; }

    /// <summary>How much the head turns, 0 to 1.</summary>
    public float LookAtHeadWeight { get; private set; } = 1f;

    /// <summary>How much the eyes turn, 0 to 1.</summary>
    public float LookAtEyesWeight { get; private set; }

    /// <summary>How far the turn is limited: 0 not at all, 0.5 to a quarter turn, 1 no turn.</summary>
    public float LookAtClampWeight { get; private set; } = 0.5f;

    /// <summary>The world point to look at, or null when none was ever given.</summary>
    public Vector3? LookAtPosition { get; private set; }

    /// <summary>Sets the look-at weights (each clamped to [0, 1]); the defaults are those of a head-only look.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        LookAtWeight = Weight(weight);
        LookAtBodyWeight = Weight(bodyWeight);
        LookAtHeadWeight = Weight(headWeight);
        LookAtEyesWeight = Weight(eyesWeight);
        LookAtClampWeight = float.IsNaN(clampWeight) ? 0.5f : MathUtil.Clamp01(clampWeight);
    }

    /// <summary>Sets the world point to look at.</summary>
    public void SetLookAtPosition(Vector3 position)
    {
        if (RigMath.IsFinite(position)) LookAtPosition = position;
    }

    public void SetPositionWeight(IKGoal goal, float weight) => positionWeights[(int)goal] = Weight(weight);
    public void SetRotationWeight(IKGoal goal, float weight) => rotationWeights[(int)goal] = Weight(weight);

    public void SetPosition(IKGoal goal, Vector3 position)
    {
        if (RigMath.IsFinite(position)) goalPositions[(int)goal] = position;
    }

    public void SetRotation(IKGoal goal, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (RigMath.IsFinite(q)) goalRotations[(int)goal] = q;
    }

    public float GetPositionWeight(IKGoal goal) => positionWeights[(int)goal];
    public float GetRotationWeight(IKGoal goal) => rotationWeights[(int)goal];
    public Vector3 GetPosition(IKGoal goal) => goalPositions[(int)goal];
    public Quaternion GetRotation(IKGoal goal) => goalRotations[(int)goal];

    private static float Weight(float w) => float.IsNaN(w) ? 0f : MathUtil.Clamp01(w);

    /// <summary>Puts every weight back to its start value for a new pass (look-at weight 0, goal weights 0).</summary>
    public void BeginPass()
    {
        SetLookAtWeight(0f);
        Array.Clear(positionWeights);
        Array.Clear(rotationWeights);
    }
}
