namespace Lamplit.Engine;

/// <summary>
/// Stacks the rectangles of its active children from its top edge down, in hierarchy order, each
/// <see cref="spacing"/> below the one before; a child's horizontal placement and its height are its own. Runs at
/// the end of every frame, so children added or shown during the frame are in place when it is drawn; a frame's
/// arranging allocates nothing.
/// </summary>
public sealed class VerticalLayout : Behaviour
{
    /// <summary>Canvas units between two children.</summary>
    public float spacing = 8;

    /// <summary>Canvas units above the first child.</summary>
    public float padding;

    /// <inheritdoc/>
    protected override void OnLateFrame() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        float y = padding;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<RectTransform>() is not { } rt) continue;
            rt.anchorMin = rt.anchorMin with { Y = 0 };
            rt.anchorMax = rt.anchorMax with { Y = 0 };
            rt.pivot = rt.pivot with { Y = 0 };
            rt.anchoredPosition = rt.anchoredPosition with { Y = y };
            y += rt.sizeDelta.Y + spacing;
        }
    }
}
