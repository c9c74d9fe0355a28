using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// Turns pointer input into control events, in its frame hook: the topmost element under the pointer picks the
/// control at or above it (an element with no control above it takes the pointer and does nothing); the left
/// button going down presses that control, holding drags it, and going up over the same control clicks it.
/// A press and a release in one frame make a click. The first canvas enabled in a runtime without an event
/// system makes one on a kept-alive object named "UIEventSystem".
/// </summary>
public sealed class UIEventSystem : Behaviour
{
    private readonly List<UIRaycastHit> hits = new();
    private Selectable? hovered, pressed;

    /// <summary>The control under the pointer this frame, or null.</summary>
    public Selectable? Hovered => hovered.OrNull();

    internal static void Create(Runtime rt)
    {
        var existing = rt.FindFirstObjectOfType<UIEventSystem>();
        if (existing is not null) { UISystem.For(rt).EventSystem = existing; return; }
        var o = rt.CreateObject("UIEventSystem");
        rt.KeepAlive(o);
        o.AddComponent<UIEventSystem>();
    }

    protected override void OnEnable()
    {
        var ui = UISystem.For(Runtime);
        if (ui.EventSystem.Gone() || ui.EventSystem == this) ui.EventSystem = this;
    }

    protected override void OnDisable()
    {
        var ui = UISystem.For(Runtime);
        if (ui.EventSystem == this) ui.EventSystem = null;
        SetHovered(null);
        Release();
    }

    protected override void OnFrame()
    {
        var ui = UISystem.For(Runtime);
        if (ui.EventSystem != this) return; // a second event system stays idle
        var p = Input.PointerPosition;
        ui.Raycast(p, hits);
        SetHovered(hits.Count > 0 ? ControlOf(hits[0].Element.Transform) : null);

        if (Input.GetMouseButtonDown(0) && hovered is not null && hovered.IsInteractable())
        {
            pressed = hovered;
            pressed.IsPressed = true;
            pressed.PointerDown(p);
            pressed.onPointerDown.Invoke();
        }
        if (pressed.Alive() && Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0)) pressed.PointerDrag(p);
        if (Input.GetMouseButtonUp(0) && pressed is not null)
        {
            var was = pressed;
            Release();
            if (was.Alive() && was == ControlOf(hits.Count > 0 ? hits[0].Element.Transform : null) && was.IsInteractable()) was.PointerClick();
        }
    }

    private void Release()
    {
        var was = pressed;
        pressed = null;
        if (was.Alive() && was.IsPressed)
        {
            was.IsPressed = false;
            was.onPointerUp.Invoke();
        }
    }

    private void SetHovered(Selectable? s)
    {
        if (hovered == s) return;
        if (hovered.Alive()) hovered.IsHovered = false;
        hovered = s;
        if (s is not null) s.IsHovered = true;
    }

    internal static Selectable? ControlOf(Transform? t)
    {
        for (var x = t; x is not null; x = x.Parent)
            foreach (var c in x.SceneObject.components)
                if (c is Selectable s && s.Enabled && !s.IsDestroyed) return s;
        return null;
    }
}
