namespace Lamplit.Engine;

/// <summary>
/// Drives the camera on its object from the live <see cref="VirtualCamera"/>: each frame, after the animation pass,
/// the camera takes the live view's world position, rotation and field of view. A change of priorities shows in
/// <see cref="ActiveVirtualCamera"/> at once and moves the camera at the end of the same frame (a cut, no blend).
/// With no live view the camera stays where it is.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    /// <summary>The live virtual camera, or null when no virtual camera is enabled.</summary>
    public VirtualCamera? ActiveVirtualCamera => LiveCamera(Runtime);

    /// <summary>The live virtual camera of a runtime: the highest priority among enabled ones on active objects, the latest enabled among equals.</summary>
    public static VirtualCamera? LiveCamera(Runtime runtime)
    {
        VirtualCamera? best = null;
        foreach (var v in CameraRegistry.For(runtime).Views)
        {
            if (!v.IsActiveAndEnabled) continue;
            if (best is null || v.priority > best.priority || (v.priority == best.priority && v.EnabledStamp > best.EnabledStamp)) best = v;
        }
        return best;
    }

    /// <summary>The first enabled brain on an active object in the runtime, or null.</summary>
    public static CameraBrain? GetFirstActive(Runtime runtime)
    {
        foreach (var b in runtime.FindObjectsOfType<CameraBrain>())
            if (b.IsActiveAndEnabled) return b;
        return null;
    }

    /// <summary>Puts the camera on the live view now (the runtime also does it each frame).</summary>
    public void Apply()
    {
        var live = ActiveVirtualCamera;
        if (live is null) return;
        Transform.Position = live.Transform.Position;
        Transform.Rotation = live.Transform.Rotation;
        if (GetComponent<Camera>() is { } cam) cam.fieldOfView = live.fieldOfView;
    }

    protected override void OnStart() => Apply();

    protected override void OnLateFrame() => Apply();
}
