namespace Lamplit.Engine;

/// <summary>
/// The cameras and virtual cameras of one runtime whose enable hook has run and whose disable hook has not, so that
/// the main camera and the live view are found every frame without walking the scene.
/// </summary>
internal sealed class CameraRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<VirtualCamera> Views = new();

    public static CameraRegistry For(Runtime runtime)
    {
        var r = runtime.GetService<CameraRegistry>();
        if (r is null) runtime.SetService(r = new CameraRegistry());
        return r;
    }
}
