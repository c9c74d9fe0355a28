using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// The rectangle of a user-interface element inside its parent's rectangle. Canvas units, origin at the
/// top-left, x to the right, y down. The anchors are fractions of the parent's rectangle (0,0 its top-left,
/// 1,1 its bottom-right); with equal anchors the element has the size <see cref="sizeDelta"/>, with spread
/// anchors it stretches and <see cref="sizeDelta"/> is added to the spread. <see cref="pivot"/> is the point of
/// the element (as fractions of its own size) that <see cref="anchoredPosition"/> places, relative to the
/// anchors' reference point. The object's transform adds on top: its local position's x and y move the
/// rectangle (canvas units) and its local scale's x and y scale it about the pivot; rotation is ignored.
/// An object under a canvas without a rectangle transform fills its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Anchors both corners to the parent's corners (the element fills its parent, inset by nothing).</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Places the element by its pivot at <paramref name="position"/> from a single anchor, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor; anchoredPosition = position; sizeDelta = size; pivot = pivotPoint ?? anchor;
        return this;
    }

    /// <summary>The element's rectangle given its parent's, both in canvas units.</summary>
    public Rect Resolve(Rect parent) => Resolve(this, Transform, parent);

    internal static Rect Resolve(RectTransform? rt, Transform t, Rect parent)
    {
        Rect r;
        Vector2 piv;
        if (rt is null) { r = parent; piv = new Vector2(0.5f, 0.5f); }
        else
        {
            var pmin = new Vector2(parent.x, parent.y);
            var psize = new Vector2(parent.width, parent.height);
            var amin = pmin + rt.anchorMin * psize;
            var amax = pmin + rt.anchorMax * psize;
            var size = amax - amin + rt.sizeDelta;
            var reference = amin + (amax - amin) * rt.pivot;
            var pos = reference + rt.anchoredPosition - size * rt.pivot;
            r = new Rect(pos.X, pos.Y, size.X, size.Y);
            piv = rt.pivot;
        }
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        if (lp.X != 0 || lp.Y != 0) r = r with { x = r.x + lp.X, y = r.y + lp.Y };
        if (ls.X != 1 || ls.Y != 1)
        {
            float px = r.x + r.width * piv.X, py = r.y + r.height * piv.Y;
            r = new Rect(px + (r.x - px) * ls.X, py + (r.y - py) * ls.Y, r.width * ls.X, r.height * ls.Y);
        }
        return r;
    }

    /// <summary>The root canvas this element is drawn on, or null when it is under none.</summary>
    public Canvas? Canvas => Canvas.RootOf(Transform);

    /// <summary>The element's rectangle in canvas units on its root canvas at the runtime's screen size.</summary>
    public Rect CanvasRect
    {
        get
        {
            var rt = SceneObject.Scene?.runtime ?? Runtime.CurrentOrNull;
            var screen = rt?.Screen;
            return Compute(Transform, screen?.Width ?? 1280, screen?.Height ?? 720, out _);
        }
    }

    /// <summary>The element's rectangle in screen pixels (origin top-left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var rt = SceneObject.Scene?.runtime ?? Runtime.CurrentOrNull;
            var screen = rt?.Screen;
            var r = Compute(Transform, screen?.Width ?? 1280, screen?.Height ?? 720, out float scale);
            return new Rect(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
        }
    }

    /// <summary>The canvas-unit rectangle of <paramref name="t"/> on a screen of the given size, and the screen pixels per canvas unit there.</summary>
    public static Rect CanvasRectOf(Transform t, int screenWidth, int screenHeight, out float scale) => Compute(t, screenWidth, screenHeight, out scale);

    /// <summary>The canvas-unit rectangle of <paramref name="t"/>, and the scale of its root canvas.</summary>
    internal static Rect Compute(Transform t, int screenW, int screenH, out float scale)
    {
        var canvas = t.SceneObject.GetComponent<Canvas>();
        if (canvas is not null && Canvas.RootOf(t) == canvas)
        {
            scale = canvas.ScaleFactor(screenW, screenH);
            return canvas.CanvasRect(screenW, screenH);
        }
        if (t.Parent is null)
        {
            scale = 1;
            return Resolve(t.SceneObject.GetComponent<RectTransform>(), t, new Rect(0, 0, screenW, screenH));
        }
        var parent = Compute(t.Parent, screenW, screenH, out scale);
        return Resolve(t.SceneObject.GetComponent<RectTransform>(), t, parent);
    }
}
