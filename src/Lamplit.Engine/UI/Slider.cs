using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// A horizontal control for a value between <see cref="minValue"/> and <see cref="maxValue"/> (left to right).
/// Pressing or dragging on it sets the value from the pointer's place across its rectangle. Every change
/// invokes <see cref="onValueChanged"/>. <see cref="fillRect"/> is stretched from the left edge to the value and
/// <see cref="handleRect"/> is anchored at it.
/// </summary>
public sealed class Slider : Selectable, IAuthoredCheck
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

    IEnumerable<(string Field, string Problem)> IAuthoredCheck.CheckAuthored()
    {
        if (!float.IsFinite(minValue) || !float.IsFinite(maxValue) || minValue > maxValue)
            yield return (nameof(maxValue), $"the range {Number(minValue)} to {Number(maxValue)} is empty or not finite; expected minValue <= maxValue");
        if (float.IsNaN(value)) yield return (nameof(value), "NaN is not a value; expected a number from minValue to maxValue");
    }

    // A slider holds its value inside its range, as the property does when code sets it.
    IEnumerable<(string Field, string Change)> IAuthoredCheck.ClampAuthored()
    {
        if (float.IsNaN(value) || !float.IsFinite(minValue) || !float.IsFinite(maxValue) || minValue > maxValue) yield break;
        float v = Clamp(value);
        if (v == value) yield break;
        var was = value;
        value = v;
        yield return (nameof(value), $"{Number(was)} is outside {Number(minValue)} to {Number(maxValue)}{(wholeNumbers ? " (whole numbers)" : "")}; held at {Number(v)}");
    }

    private static string Number(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
