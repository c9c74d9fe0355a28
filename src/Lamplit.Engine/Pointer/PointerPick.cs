using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// What a pointer press lands on: the object whose collider is under the pointer, seen from the main camera. It
/// joins cameras, physics and the UI, so neither cameras nor physics need to know the other for it.
/// </summary>
public static class PointerPick
{
    /// <summary>
    /// The object under a screen point (pixels, origin top-left) seen from the runtime's main camera, or null:
    /// what the pointer-pressed hook uses. An element on the "UI" layer under the point hides the world behind
    /// it, so a press on a window never reaches a collider behind the window.
    /// </summary>
    public static SceneObject? At(Runtime runtime, Vector2 screenPoint)
    {
        var cam = Camera.GetMain(runtime);
        if (cam is null) return null;
        if (!cam.ScreenRaycast(screenPoint, float.PositiveInfinity, out var hit)) return null;
        return UISystem.For(runtime).IsOverLayer(screenPoint, Layers.UI) ? null : hit.SceneObject;
    }

    /// <summary>Makes the runtime dispatch pointer presses to the object under the pointer (unless a picker is already set).</summary>
    public static void Install(Runtime runtime) => runtime.PointerPick ??= p => At(runtime, p);
}
