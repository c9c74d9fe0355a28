using System.Numerics;

/// <summary>Spins an object continuously (a fan, a lens), given the seconds of one full turn per axis.</summary>
public class RotationScript : Behaviour
{
    public RotationType rotationType;

    /// <summary>Seconds per full turn about x, y and z; the sign gives the direction, 0 no turn about that axis.</summary>
    public Vector3 rotationSpeed;

    private bool warnedNotANumber;

    protected override void OnFrame()
    {
        float d = Time.DeltaTime;
        if (!warnedNotANumber && (float.IsNaN(rotationSpeed.X) || float.IsNaN(rotationSpeed.Y) || float.IsNaN(rotationSpeed.Z)))
        {
            warnedNotANumber = true;
            Log.Warning($"RotationScript on '{SceneObject.Name}': rotationSpeed {rotationSpeed} has an axis that is not a number; that axis does not turn");
        }
        var angles = new Vector3(step(rotationSpeed.X, d), step(rotationSpeed.Y, d), step(rotationSpeed.Z, d));
        if (angles == Vector3.Zero) return;
        var turn = MathUtil.FromEuler(angles);
        if (rotationType == RotationType.GLOBAL) Transform.Rotation = turn * Transform.Rotation;
        else Transform.LocalRotation = Transform.LocalRotation * turn;
    }

    // An axis whose speed is not a number takes no turn: one NaN angle would leave the rotation without numbers for good.
    private static float step(float secondsPerTurn, float d) => secondsPerTurn == 0 || float.IsNaN(secondsPerTurn) ? 0 : 360f * d / secondsPerTurn;
}
