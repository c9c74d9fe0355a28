/// <summary>The master volume: the mixer's "Master" parameter, set to the value as it is (the slider is in decibels).</summary>
public class OptionVolume : OptionBaseScript<float>
{
    public Slider? slider;
    public AudioMixer? audioMixer;
    public float defaultValue;

    /// <summary>The option's current value.</summary>
    public static float value { get => OptionValue<OptionVolume, float>.Get(); set => OptionValue<OptionVolume, float>.Set(value); }

    protected override float current { get => value; set => OptionVolume.value = value; }

    protected override void OnCreate()
    {
        value = defaultValue;
        if (load()) value = clampToSlider(value, slider);
        volume(value);
    }

    public void volume(float f)
    {
        if (audioMixer.Alive()) audioMixer.SetFloat("Master", f);
        else Log.Warning($"OptionVolume on '{SceneObject.Transform.Path}': no audio mixer is set; the volume is stored but not heard");
        value = f;
        setSlider(slider, f);
        save();
    }

    public void resetValue()
    {
        setSlider(slider, defaultValue);
        value = defaultValue;
        volume(defaultValue);
    }
}
