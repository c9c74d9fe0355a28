/// <summary>
/// An option set by a slider: its starting value, the restore that holds a stored value inside the slider's range,
/// and the reset to the starting value. <see cref="apply"/> is the option's own setter (gamma, volume).
/// </summary>
public abstract class OptionSliderScript : OptionBaseScript<float>
{
    public Slider? slider;
    public float defaultValue;

    /// <summary>Sets, shows, applies and stores a value: the option's operation that the slider calls.</summary>
    protected abstract void apply(float f);

    /// <summary>The starting value, then the stored one (held inside the slider's range) when there is one.</summary>
    protected void restore()
    {
        current = defaultValue;
        if (load()) current = clampToSlider(current, slider);
    }

    /// <summary>Back to the starting value.</summary>
    public void resetValue()
    {
        setSlider(slider, defaultValue);
        current = defaultValue;
        apply(defaultValue);
    }

    /// <summary>Holds a loaded value inside the slider's range, with a warning naming the option, when the file held one outside it.</summary>
    private float clampToSlider(float v, Slider? s)
    {
        if (s.Gone()) return v;
        float lo = Math.Min(s.minValue, s.maxValue), hi = Math.Max(s.minValue, s.maxValue);
        if (v >= lo && v <= hi) return v;
        float held = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        var c = System.Globalization.CultureInfo.InvariantCulture;
        Log.Warning($"{GetType().Name} on '{SceneObject.Transform.Path}': the options file holds {v.ToString(c)}, outside the slider's range {lo.ToString(c)} to {hi.ToString(c)}; {held.ToString(c)} is used");
        return held;
    }
}
