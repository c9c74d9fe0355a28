using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// The user interface of one runtime: its canvases, the draw list the backend draws each frame, and the
/// pointer ray cast. The draw list is made afresh on each request (it follows every change made earlier in the
/// frame) and reuses its storage, so a steady frame allocates nothing.
/// </summary>
public sealed class UISystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<UIDrawItem> items = new();
    private readonly List<UIRaycastHit> scratchHits = new();

    private UISystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The user interface of <paramref name="runtime"/> (made on first use).</summary>
    public static UISystem For(Runtime runtime)
    {
        var s = runtime.GetService<UISystem>();
        if (s is null) runtime.SetService(s = new UISystem(runtime));
        return s;
    }

    /// <summary>The enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The event system that turns pointer input into clicks (made with the first canvas when absent).</summary>
    public UIEventSystem? EventSystem { get; internal set; }

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        if (EventSystem.Gone()) UIEventSystem.Create(runtime);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>The draw list for the runtime's screen size.</summary>
    public IReadOnlyList<UIDrawItem> BuildDrawList() => BuildDrawList(runtime.Screen.Width, runtime.Screen.Height);

    /// <summary>
    /// The draw list for a screen of the given size: root canvases by sorting order (equal orders in enable
    /// order), each tree in hierarchy order (a parent before its children, children in order). Inactive
    /// objects and disabled elements are left out.
    /// </summary>
    public IReadOnlyList<UIDrawItem> BuildDrawList(int screenWidth, int screenHeight)
    {
        items.Clear();
        sorted.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].sortingOrder > c.sortingOrder) at--;
            sorted.Insert(at, c);
        }
        foreach (var c in sorted)
        {
            float scale = c.ScaleFactor(screenWidth, screenHeight);
            Walk(c.Transform, c.CanvasRect(screenWidth, screenHeight), 1, true, true, scale, root: true);
        }
        return items;
    }

    private void Walk(Transform t, Rect parentRect, float alpha, bool interactable, bool blocks, float scale, bool root)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var r = root ? parentRect : RectTransform.Resolve(o.GetComponent<RectTransform>(), t, parentRect);
        foreach (var c in o.components)
        {
            if (c is not UIGroup g || !g.Enabled || g.IsDestroyed) continue;
            alpha *= Math.Clamp(g.alpha, 0f, 1f);
            interactable &= g.interactable;
            blocks &= g.blocksPointer;
        }
        foreach (var c in o.components)
            if (c is UIElement e && e.IsActiveAndEnabled)
                items.Add(new UIDrawItem(e, r, new Rect(r.x * scale, r.y * scale, r.width * scale, r.height * scale), scale, alpha, interactable, blocks));
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], r, alpha, interactable, blocks, scale, root: false);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the elements under a screen point (pixels, origin
    /// top-left), topmost first: elements that are pointer targets and that no UI group lets the pointer through.
    /// Transparent elements count. Returns the number of hits.
    /// </summary>
    public int Raycast(Vector2 screenPoint, List<UIRaycastHit> results)
    {
        results.Clear();
        var list = BuildDrawList();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var it = list[i];
            if (!it.BlocksPointer || !it.Element.raycastTarget || !it.ScreenRect.Contains(screenPoint)) continue;
            var o = it.Element.SceneObject;
            results.Add(new UIRaycastHit(it.Element, o, o.Layer, i));
        }
        return results.Count;
    }

    /// <summary>The elements under a screen point, topmost first, in a new list.</summary>
    public List<UIRaycastHit> Raycast(Vector2 screenPoint)
    {
        var l = new List<UIRaycastHit>();
        Raycast(screenPoint, l);
        return l;
    }

    /// <summary>
    /// True when the left pointer button went down this frame over a control that can be used (the topmost element
    /// under the pointer belongs to it). That control takes the press, as the event system does, and is clicked when
    /// the button comes up over it; code that waits for a click anywhere (a talk line) lets this one pass.
    /// </summary>
    public bool PointerDownTakenByControl()
    {
        var input = runtime.Input;
        if (!input.GetMouseButtonDown(0)) return false;
        Raycast(input.PointerPosition, scratchHits);
        return scratchHits.Count > 0 && UIEventSystem.ControlOf(scratchHits[0].Element.Transform) is { } control && control.IsInteractable();
    }

    /// <summary>
    /// True when the left pointer button went down this frame and no usable control took it: the click that a talk
    /// line or any other "click anywhere" wait answers to.
    /// </summary>
    public bool PointerDownOutsideControls() => runtime.Input.GetMouseButtonDown(0) && !PointerDownTakenByControl();

    /// <summary>True when an element on <paramref name="layer"/> lies under the screen point.</summary>
    public bool IsOverLayer(Vector2 screenPoint, int layer)
    {
        Raycast(screenPoint, scratchHits);
        foreach (var h in scratchHits) if (h.Layer == layer) return true;
        return false;
    }
}
