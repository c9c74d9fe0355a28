using System.Numerics;

/// <summary>
/// The turn of one view (on a virtual camera's object): how far it has been turned away from its start
/// orientation on each axis, within <see cref="rotationRange"/>. A view whose world scale is mirrored in x turns
/// the other way about y.
/// </summary>
public class LookCameraScript : Behaviour, IAuthoredCheck
{
    public VirtualCamera? virtualCamera;
    public Vector3 rotationRange = new(10, 10, 10);
    public Vector3 nowRotationRange;
    public Quaternion startQuaternion = Quaternion.Identity;
    public bool reversalFlag;

    protected override void OnStart()
    {
        startQuaternion = Transform.Rotation;
        if (Transform.LossyScale.X < 0) reversalFlag = true;
    }

    /// <summary>Sets the view's priority.</summary>
    public void set(int p)
    {
        if (virtualCamera.Alive()) virtualCamera.priority = p;
        else Log.Warning($"LookCameraScript on '{SceneObject.Transform.Path}': no virtual camera to give priority {p}");
    }

    /// <summary>Back to the start orientation, with no turn.</summary>
    public void resetRotation()
    {
        Transform.Rotation = startQuaternion;
        nowRotationRange = Vector3.Zero;
    }

    /// <summary>The turn as a fraction of its limit per axis; 1 or -1 means the axis is at its limit.</summary>
    public Vector3 checkMax() => new(
        nowRotationRange.X / rotationRange.X,
        nowRotationRange.Y / rotationRange.Y * (reversalFlag ? -1 : 1),
        nowRotationRange.Z / rotationRange.Z);

    /// <summary>
    /// One step of turn. A step that would reach or pass an axis's limit sets the turn to the limit without
    /// turning on that axis; a step on an axis already at its limit is refused (false) and nothing turns.
    /// </summary>
    public bool rotateCamera(Vector3 rotateAmount)
    {
        float x = rotateAmount.X, y = rotateAmount.Y, z = rotateAmount.Z;
        if (reversalFlag) y = -y;
        if (x != 0 && !Limit(ref nowRotationRange.X, rotationRange.X, ref x)) return false;
        if (y != 0 && !Limit(ref nowRotationRange.Y, rotationRange.Y, ref y)) return false;
        var step = new Vector3(x, y, z);
        Log.Info("cameraRotate:" + MathUtil.ToText(step));
        nowRotationRange += step;
        Transform.LocalRotation *= MathUtil.FromEuler(step);
        return true;
    }

    private static bool Limit(ref float now, float range, ref float step)
    {
        float s = now + step;
        if (MathF.Abs(s) < range) return true;
        if (MathF.Abs(now) == range) return false;
        now = Math.Clamp(s, -range, range);
        step = 0;
        return true;
    }

    IEnumerable<(string Field, string Problem)> IAuthoredCheck.CheckAuthored()
    {
        if (!(rotationRange.X >= 0 && rotationRange.Y >= 0 && rotationRange.Z >= 0))
            yield return (nameof(rotationRange), $"{MathUtil.ToText(rotationRange)} has a turn limit below zero; expected each axis 0 or more degrees");
    }
}
