using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// A perspective camera looking along its object's +Z axis with +Y up. The screen it draws to is the runtime's
/// <see cref="Screen"/> (pixels, origin top-left). The main camera of a runtime is the first enabled camera on an
/// object tagged "MainCamera", else the first enabled camera (in <see cref="Runtime.FindObjectsOfType{T}(bool)"/> order).
/// The runtime's pointer presses reach the object under the pointer once <see cref="PointerPick.Install"/> has run (the game session does it).
/// A camera with a <see cref="targetTexture"/> draws into that texture instead of the screen and is never the main camera.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    // For the rare look-up among several cameras: one list per thread, so it allocates nothing.
    [ThreadStatic] private static List<Camera>? scratch;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Distance of the near clipping plane; screen rays start on it.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float farClipPlane = 1000f;

    /// <summary>The colour the view is cleared to before the scene is drawn.</summary>
    public Color clearColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>The texture this camera draws into (its clear colour's alpha kept, so images can show the view over a window); null draws to the screen.</summary>
    public RenderTexture? targetTexture;

    /// <summary>The layers whose objects this camera draws, one bit per layer (all by default).</summary>
    public int cullingMask = -1;

    /// <summary>Whether this camera draws objects on <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    /// <summary>Priority among cameras (higher is drawn later); the desktop renderer draws the main camera only.</summary>
    public float depth;

    /// <summary>Whether the post passes of the volumes (the low-resolution look, colour grading) apply to this camera.</summary>
    public bool renderPostProcessing = true;

    /// <summary>The main camera of <paramref name="runtime"/>, or null when no camera is enabled.</summary>
    public static Camera? GetMain(Runtime runtime)
    {
        // Nearly always one camera answers: found among the enabled ones without walking the scene.
        Camera? tagged = null, plain = null;
        int taggedCount = 0, plainCount = 0;
        foreach (var c in CameraRegistry.For(runtime).Cameras)
        {
            if (!c.IsActiveAndEnabled || c.targetTexture is not null) continue;
            if (c.SceneObject.Tag == MainCameraTag) { tagged ??= c; taggedCount++; }
            else { plain ??= c; plainCount++; }
        }
        if (taggedCount == 1) return tagged;
        if (taggedCount == 0 && plainCount <= 1) return plain;
        return FirstInSceneOrder(runtime);
    }

    private static Camera? FirstInSceneOrder(Runtime runtime)
    {
        Camera? first = null;
        var all = scratch ??= new List<Camera>();
        runtime.FindObjectsOfType(all);
        Camera? tagged = null;
        foreach (var c in all)
        {
            if (!c.IsActiveAndEnabled || c.targetTexture is not null) continue;
            if (c.SceneObject.Tag == MainCameraTag) { tagged = c; break; }
            first ??= c;
        }
        all.Clear();
        return tagged ?? first;
    }

    /// <summary>The main camera of the current runtime, or null.</summary>
    public static Camera? Main => GetMain(Runtime.Current);

    /// <summary>Width in pixels of what the camera draws to: its target texture, else the screen.</summary>
    public int PixelWidth => Math.Max(1, targetTexture?.Width ?? Runtime.Screen.Width);

    /// <summary>Height in pixels of what the camera draws to.</summary>
    public int PixelHeight => Math.Max(1, targetTexture?.Height ?? Runtime.Screen.Height);

    /// <summary>Width divided by height of what the camera draws to.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>From world space to camera space (camera at the origin looking along +Z, +Y up; the object's scale is ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var toWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(toWorld, out var view);
            return view;
        }
    }

    /// <summary>From camera space to clip space (left-handed, depth 0 at the near plane and 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = MathF.Max(1e-4f, nearClipPlane);
            float far = MathF.Max(near * 1.0001f, farClipPlane);
            float fov = Math.Clamp(fieldOfView, 0.01f, 179.9f) * MathUtil.Deg2Rad;
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, Aspect, near, far);
        }
    }

    private float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179.9f) * MathUtil.Deg2Rad * 0.5f);

    /// <summary>
    /// The ray from the camera through a screen point (pixels, origin top-left). It starts on the near plane and
    /// points away from the camera.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        float tan = TanHalfFov;
        float nx = 2f * pixel.X / PixelWidth - 1f;
        float ny = 1f - 2f * pixel.Y / PixelHeight;
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f); // on the plane one unit in front
        var rot = Transform.Rotation;
        var dir = Vector3.Transform(local, rot);
        var origin = Transform.Position + dir * nearClipPlane;
        return new Ray(origin, dir);
    }

    /// <summary>The ray through a screen point whose z is ignored (pointer positions as 3-vectors).</summary>
    public Ray ScreenPointToRay(Vector3 pixel) => ScreenPointToRay(new Vector2(pixel.X, pixel.Y));

    /// <summary>
    /// A world point in screen pixels (origin top-left) with z the distance in front of the camera along its
    /// forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, ViewMatrix);
        if (MathF.Abs(p.Z) < 1e-12f) p.Z = 1e-12f;
        float tan = TanHalfFov;
        float nx = p.X / (p.Z * tan * Aspect);
        float ny = p.Y / (p.Z * tan);
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (1f - ny) * 0.5f * PixelHeight, p.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera (the inverse of <see cref="WorldToScreenPoint"/>).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float tan = TanHalfFov;
        float nx = 2f * screen.X / PixelWidth - 1f;
        float ny = 1f - 2f * screen.Y / PixelHeight;
        var local = new Vector3(nx * tan * Aspect * screen.Z, ny * tan * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>
    /// The nearest hit along this camera's ray through a screen point (pixels, origin top-left) within
    /// <paramref name="maxDistance"/>. A point outside the camera's screen hits nothing.
    /// </summary>
    public bool ScreenRaycast(Vector2 screenPoint, float maxDistance, out RaycastHit hit,
        int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        if (!(screenPoint.X >= 0 && screenPoint.X < PixelWidth && screenPoint.Y >= 0 && screenPoint.Y < PixelHeight))
            return false;
        return Physics.Raycast(Runtime, ScreenPointToRay(screenPoint), maxDistance, layerMask, out hit, hitTriggers);
    }

    /// <summary>The enabled cameras on active objects of <paramref name="runtime"/>, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled(Runtime runtime) => CameraRegistry.For(runtime).Cameras;

    protected override void OnEnable() => CameraRegistry.For(Runtime).Cameras.Add(this);

    protected override void OnDisable() => CameraRegistry.For(Runtime).Cameras.Remove(this);
}
