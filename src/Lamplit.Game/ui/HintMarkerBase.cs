using System.Numerics;

/// <summary>
/// Hint markers: a fixed pool of images placed over the interactive objects that are near the camera, on screen
/// and in plain view, so the player sees what can still be examined. Each frame the markers are placed afresh, or
/// all kept off the canvas while <see cref="notify"/> is off. Which objects a marker behaviour marks is its
/// <see cref="Marks"/>.
/// </summary>
/// <remarks>
/// Screen points are pixels from the top-left, y down; a marker's position is in canvas units from the centre of
/// the canvas, y down as well (the markers sit on rectangles anchored at the canvas centre).
/// </remarks>
public abstract class HintMarkerBase<T> : SingletonBehaviour<T>, IHintMarkers where T : HintMarkerBase<T>
{
    /// <summary>Where a marker waits while it marks nothing: off the canvas.</summary>
    public static readonly Vector3 Hidden = new(-1000, -1000, 0);

    /// <summary>How near the camera an object must be to be marked, in world units.</summary>
    public const float NearDistance = 5;

    public bool notify { get; set; } = true;
    public Camera? targetCamera;
    public Canvas? canvasScaler;
    public Image[] notifyImage = [];
    public RayCastObjectBase[] targetPositionList = [];
    public float maxDistance = 5;

    private bool collected;

    protected override void OnStart() => Collect();

    private void Collect()
    {
        if (collected) return;
        collected = true;
        targetPositionList = Runtime.FindObjectsOfType<RayCastObjectBase>(includeInactive: true).ToArray();
        foreach (var o in targetPositionList)
            if (Marks(o) && o.SceneObject.GetComponentInChildren<Collider>(includeInactive: true) is null)
                Log.Warning($"{GetType().Name}: '{o.SceneObject.Transform.Path}' has no collider, so nothing can tell whether it is in plain view; it is marked whenever it is near and on screen");
    }

    /// <summary>Whether this behaviour marks the object (its kind, and for some kinds what is left to do).</summary>
    protected abstract bool Marks(RayCastObjectBase o);

    protected override void OnFrame()
    {
        if (notify) setNotify();
        else HideAll();
    }

    private void HideAll()
    {
        foreach (var image in notifyImage)
            if (image.Alive()) image.Transform.LocalPosition = Hidden;
    }

    /// <summary>Places the markers for this frame, over the first objects (in collection order) that qualify.</summary>
    public void setNotify()
    {
        Collect();
        HideAll();
        if (targetCamera.Gone() || notifyImage.Length == 0) return;
        var main = Camera.GetMain(Runtime);
        var screen = Runtime.Screen;
        var from = targetCamera.Transform.Position;
        int count = 0;
        foreach (var o in targetPositionList)
        {
            if (o.Gone() || !Marks(o)) continue;
            var at = MarkPoint(o);
            if (Vector3.Distance(from, at) > NearDistance || o.done || !o.SceneObject.ActiveInHierarchy) continue;
            var p = targetCamera.WorldToScreenPoint(at);
            if (p.X < 0 || p.Y < 0 || p.X > screen.Width || p.Y > screen.Height) continue;
            if (p.Z < 0) continue;
            if (main is not null && main.ScreenRaycast(new Vector2(p.X, p.Y), maxDistance, out var hit) && !IsOwn(hit.Collider, o)) continue;
            var image = notifyImage[count];
            if (image.Alive()) image.Transform.LocalPosition = screenCanvas(p);
            if (++count == notifyImage.Length) break;
        }
    }

    /// <summary>
    /// Where an object is marked: the centre of the collider on it, where the pointer finds it (our objects' own
    /// origins are often on the floor beneath them), or its position when it has none.
    /// </summary>
    public static Vector3 MarkPoint(RayCastObjectBase o) =>
        o.SceneObject.GetComponent<Collider>() is { } c ? c.Transform.TransformPoint(c.center) : o.Transform.Position;

    // The object's own collider, or one on a part of it, does not hide it.
    private static bool IsOwn(Collider c, RayCastObjectBase o)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, o.Transform)) return true;
        return false;
    }

    /// <summary>A screen point in canvas units from the canvas centre; both axes scale by the width.</summary>
    public Vector3 screenCanvas(Vector3 p)
    {
        var reference = canvasScaler.Alive() ? canvasScaler.referenceResolution : new Vector2(1280, 720);
        float s = reference.X / Math.Max(1, Runtime.Screen.Width);
        return new Vector3(p.X * s - reference.X * 0.5f, p.Y * s - reference.Y * 0.5f, p.Z * s);
    }
}
