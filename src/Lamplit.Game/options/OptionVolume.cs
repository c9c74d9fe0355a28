/// <summary>The master volume: the mixer's "Master" parameter, set to the value as it is (the slider is in decibels).</summary>
public class OptionVolume : OptionSliderScript
{
    public AudioMixer? audioMixer;

    /// <summary>The option's current value.</summary>
    public static float value { get => OptionValue<OptionVolume, float>.Get(); set => OptionValue<OptionVolume, float>.Set(value); }

    protected override float current { get => value; set => OptionVolume.value = value; }

    protected override void OnCreate()
    {
        restore();
        volume(value);
    }

    protected override void apply(float f) => volume(f);

    public void volume(float f)
    {
        if (audioMixer.Alive()) audioMixer.SetFloat("Master", f);
        else Log.Warning($"OptionVolume on '{SceneObject.Transform.Path}': no audio mixer is set; the volume is stored but not heard");
        value = f;
        setSlider(slider, f);
        save();
    }
}
