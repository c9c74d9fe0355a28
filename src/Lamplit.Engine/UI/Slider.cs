using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// A horizontal control for a value between <see cref="minValue"/> and <see cref="maxValue"/> (left to right).
/// Pressing or dragging on it sets the value from the pointer's place across its rectangle. Every change
/// invokes <see cref="onValueChanged"/>. <see cref="fillRect"/> is stretched from the left edge to the value and
/// <see cref="handleRect"/> is anchored at it.
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1;
    public bool wholeNumbers;
    [Authored] private float value;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public CallbackList<float> onValueChanged = new();

    /// <summary>The value, kept inside the range (and whole when <see cref="wholeNumbers"/>); a change invokes the callbacks.</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            UpdateVisuals();
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without invoking the callbacks.</summary>
    public void SetValueWithoutNotify(float v)
    {
        value = Clamp(v);
        UpdateVisuals();
    }

    private float Clamp(float v)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    protected override void OnEnable()
    {
        value = Clamp(value);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect.Alive()) { fillRect.anchorMin = new Vector2(0, fillRect.anchorMin.Y); fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y); }
        if (handleRect.Alive()) { handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y); handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y); }
    }

    internal override void PointerDown(Vector2 screenPoint) => SetFromPointer(screenPoint);

    internal override void PointerDrag(Vector2 screenPoint) => SetFromPointer(screenPoint);

    private void SetFromPointer(Vector2 p)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var r = rt.ScreenRect;
        if (r.width <= 0) return;
        NormalizedValue = (p.X - r.x) / r.width;
    }
}
