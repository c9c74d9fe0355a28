using System.Numerics;

/// <summary>
/// Casts a ray from the camera through the pointer every frame. When it hits a collider within
/// <see cref="maxDistance"/> and no element on the "UI" layer is under the pointer, a left press this frame calls
/// <see cref="clickLeftButton"/> and then <see cref="hitRay"/> runs; otherwise <see cref="hitReset"/> runs and the
/// pointer gets the system cursor back. A click therefore acts on what the previous frame targeted.
/// </summary>
/// <remarks>
/// The pointer position handed to the hooks is in screen pixels from the top-left (y down), with z 0. A pointer
/// outside the window hits nothing. With no camera at all one warning is logged and the frame does nothing.
/// </remarks>
public class GameRaycastBase : Behaviour
{
    protected bool hitFlag;
    [Authored] protected bool logFlag;
    public float maxDistance = 2;
    protected SceneObject? tempObject;
    [Authored] protected Camera? targetCamera;
    protected bool rayCastEnable = true;

    private bool warnedNoCamera;

    /// <summary>Turns the ray on or off (for callback lists).</summary>
    public void rayCast(bool b) => rayCastEnable = b;

    /// <summary>True when an element on the layer named "UI" lies under the screen point (pixels from the top-left).</summary>
    public static bool IsUIHit(Vector3 screenPosition)
    {
        var rt = Runtime.Current;
        return UISystem.For(rt).IsOverLayer(new Vector2(screenPosition.X, screenPosition.Y), Layers.NameToLayer("UI"));
    }

    /// <summary>
    /// True while the world is not to be pointed at (the frame is handled as one in which nothing is hit), though
    /// the ray is on. The base never holds it.
    /// </summary>
    protected virtual bool pointingHeld => false;

    /// <summary>A left press this frame while the ray hits something.</summary>
    public virtual void clickLeftButton(RaycastHit hit, Vector3 mousePosition) { }

    /// <summary>The ray hits something this frame.</summary>
    public virtual void hitRay(RaycastHit hit, Vector3 mousePosition) { }

    /// <summary>Nothing is hit this frame (or the ray is off, or the UI is in front).</summary>
    public virtual void hitReset()
    {
        if (!hitFlag) return;
        hitFlag = false;
        tempObject = null;
    }

    protected override void OnFrame() => Step();

    /// <summary>One frame of pointing: ray, UI test, hooks.</summary>
    internal void Step()
    {
        var cam = targetCamera.Alive() ? targetCamera : Camera.GetMain(Runtime);
        if (cam is null)
        {
            if (!warnedNoCamera) Log.Warning($"{GetType().Name} on '{SceneObject.Transform.Path}': no camera to cast from (none set and no main camera in the scene); pointing does nothing until there is one");
            warnedNoCamera = true;
            return;
        }
        warnedNoCamera = false;
        var p = Input.PointerPosition;
        var mouse = new Vector3(p.X, p.Y, 0);
        if (rayCastEnable && !pointingHeld && cam.ScreenRaycast(p, maxDistance, out var hit) && !IsUIHit(mouse))
        {
            if (logFlag) Log.Info("Raycast hit:" + hit.SceneObject.Name);
            if (Input.GetMouseButtonDown(0)) clickLeftButton(hit, mouse);
            hitRay(hit, mouse);
            return;
        }
        hitReset();
        Runtime.Screen.SetCursor(null, Vector2.Zero, CursorMode.Auto);
    }
}
