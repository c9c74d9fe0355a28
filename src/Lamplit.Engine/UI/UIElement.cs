namespace Lamplit.Engine;

/// <summary>
/// A drawn user-interface element (an image or a text label). It is drawn while it is enabled and its object
/// is active under a canvas, in hierarchy order (later on top), and it is found by the pointer ray cast when
/// <see cref="raycastTarget"/> is set and no UI group above turns blocking off.
/// </summary>
public abstract class UIElement : Behaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;
    private RectTransform? rect;

    /// <summary>The tint set by a button or toggle for its state (multiplies <see cref="color"/> when drawn).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The element's rectangle transform, or null when its object has none (it then fills its parent).</summary>
    public RectTransform? RectTransform
    {
        get
        {
            if (rect is null || rect.IsDestroyed || !ReferenceEquals(rect.SceneObject, SceneObject)) rect = GetComponent<RectTransform>();
            return rect;
        }
    }

    internal override Component CloneShallow()
    {
        var c = (UIElement)base.CloneShallow();
        c.rect = null;
        c.StateTint = Color.White;
        return c;
    }
}
