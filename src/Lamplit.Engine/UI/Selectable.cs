using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// Base of the controls the pointer works (buttons, toggles, sliders). A control takes the pointer when the
/// topmost element under it is the control's own element or one below it in the hierarchy. It answers only while
/// it is enabled, <see cref="interactable"/> and no UI group above turns interaction off. Its
/// <see cref="targetGraphic"/> (else the first element on its object) is tinted by the state colours.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    public UIElement? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.9f, 0.9f, 0.9f);
    public Color pressedColor = new(0.72f, 0.72f, 0.72f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Invoked when the pointer button goes down on the control (while it answers the pointer).</summary>
    public CallbackList onPointerDown = new();

    /// <summary>Invoked when the button that went down on the control goes up, wherever the pointer is then, and when the control stops being pressed because it or the event system is switched off.</summary>
    public CallbackList onPointerUp = new();

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while the pointer button that went down on the control is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True when the control answers the pointer now.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && UIGroup.AllowsInteraction(Transform);

    /// <summary>The pointer button went down on the control (screen pixels).</summary>
    internal virtual void PointerDown(Vector2 screenPoint) { }

    /// <summary>The pointer moved while the button that went down on the control is held.</summary>
    internal virtual void PointerDrag(Vector2 screenPoint) { }

    /// <summary>The button went up over the control it went down on.</summary>
    internal virtual void PointerClick() { }

    protected override void OnLateFrame() => ApplyTint();

    protected override void OnDisable()
    {
        IsHovered = false;
        if (IsPressed)
        {
            IsPressed = false;
            onPointerUp.Invoke();
        }
        ApplyTint();
    }

    internal void ApplyTint()
    {
        var g = targetGraphic.OrNull() ?? GetComponent<UIElement>();
        if (g is null) return;
        g.StateTint = !IsInteractable() ? disabledColor : IsPressed ? pressedColor : IsHovered ? highlightedColor : normalColor;
    }
}
