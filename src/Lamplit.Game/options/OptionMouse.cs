/// <summary>
/// The mouse-look speed: a multiplier of both turn speeds of the player's look. A value of exactly 0 counts as 1
/// (<see cref="Multiplier"/>).
/// </summary>
public class OptionMouse : OptionSliderScript
{
    public OptionMouse() => defaultValue = 1;

    /// <summary>The option's current value.</summary>
    public static float value { get => OptionValue<OptionMouse, float>.Get(); set => OptionValue<OptionMouse, float>.Set(value); }

    /// <summary>What the look multiplies its speeds by: the value, or 1 when it is 0.</summary>
    public static float Multiplier => value == 0 ? 1 : value;

    protected override float current { get => value; set => OptionMouse.value = value; }

    protected override void OnCreate()
    {
        Log.Info("optionMouseAwake");
        setSlider(slider, defaultValue);
        restore();
        volume(value);
    }

    protected override void apply(float f) => volume(f);

    public void volume(float f)
    {
        value = f;
        setSlider(slider, f);
        save();
    }
}
