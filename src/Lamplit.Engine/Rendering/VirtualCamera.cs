namespace Lamplit.Engine;

/// <summary>
/// A view of the scene that the <see cref="CameraBrain"/> can put the main camera on: its object's world position
/// and rotation and its own lens (<see cref="fieldOfView"/>). Among the enabled virtual cameras on active objects the
/// one with the highest <see cref="priority"/> is live; between equal priorities, the one enabled last.
/// </summary>
public sealed class VirtualCamera : Behaviour, IAuthoredCheck
{
    private static long enableCounter;

    /// <summary>The camera with the highest priority is live.</summary>
    public int priority = 10;

    /// <summary>Vertical field of view in degrees given to the main camera while this view is live.</summary>
    public float fieldOfView = 60f;

    /// <summary>When this camera last became enabled (ties between equal priorities go to the latest).</summary>
    internal long EnabledStamp { get; private set; }

    /// <summary>Sets <see cref="priority"/> (for callback lists).</summary>
    public void SetPriority(int value) => priority = value;

    /// <summary>Whether this is the live virtual camera of its runtime.</summary>
    public bool IsLive => CameraBrain.LiveCamera(Runtime) == this;

    protected override void OnEnable()
    {
        EnabledStamp = Interlocked.Increment(ref enableCounter);
        CameraRegistry.For(Runtime).Views.Add(this);
    }

    protected override void OnDisable() => CameraRegistry.For(Runtime).Views.Remove(this);

    IEnumerable<(string Field, string Problem)> IAuthoredCheck.CheckAuthored()
    {
        if (!(fieldOfView > 0 && fieldOfView < 180))
            yield return (nameof(fieldOfView), $"{fieldOfView.ToString(System.Globalization.CultureInfo.InvariantCulture)} degrees is not a field of view; expected more than 0 and less than 180");
    }
}
