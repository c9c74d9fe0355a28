using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// The root of a user-interface tree drawn over the 3D view. The canvas is laid out in canvas units at
/// <see cref="referenceResolution"/> and scaled to the screen: the scale is a blend, in log space, of the width
/// ratio and the height ratio by <see cref="matchWidthOrHeight"/> (0 width, 1 height). The canvas rectangle
/// covers the whole screen, so at another aspect ratio it is wider or taller than the reference in canvas
/// units and anchored elements follow its edges. Canvases draw in <see cref="sortingOrder"/> (higher on top),
/// equal orders in the order they were enabled. A canvas under another canvas is a plain container.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1;
        double lw = Math.Log2(screenWidth / (double)referenceResolution.X);
        double lh = Math.Log2(screenHeight / (double)referenceResolution.Y);
        double m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return (float)Math.Pow(2, lw + (lh - lw) * m);
    }

    /// <summary>The canvas rectangle in canvas units (origin top-left) for a screen of the given size.</summary>
    public Rect CanvasRect(int screenWidth, int screenHeight)
    {
        float s = ScaleFactor(screenWidth, screenHeight);
        return new Rect(0, 0, screenWidth / s, screenHeight / s);
    }

    /// <summary>The outermost canvas at or above <paramref name="t"/>, or null.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (var x = t; x is not null; x = x.Parent)
        {
            var c = x.SceneObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var x = Transform.Parent; x is not null; x = x.Parent)
                if (x.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    protected override void OnEnable() => UISystem.For(Runtime).Register(this);
    protected override void OnDisable() => UISystem.For(Runtime).Unregister(this);
}
