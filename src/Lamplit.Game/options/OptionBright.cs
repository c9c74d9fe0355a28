using System.Globalization;
using System.Numerics;

/// <summary>
/// The brightness: the gamma of the post-process volume's lift-gamma-gain setting, (1, 1, 1, value); 1 leaves
/// the image as it is, more brightens it, less darkens it.
/// </summary>
public class OptionBright : OptionSliderScript
{
    public Volume? volume;

    public OptionBright() => defaultValue = 1;

    private bool warnedNoOverride;

    /// <summary>The option's current value.</summary>
    public static float value { get => OptionValue<OptionBright, float>.Get(); set => OptionValue<OptionBright, float>.Set(value); }

    protected override float current { get => value; set => OptionBright.value = value; }

    protected override void OnCreate()
    {
        value = defaultValue;
        Log.Info("optionVolume(value):" + value.ToString(CultureInfo.InvariantCulture));
        restore();
        gamma(value);
    }

    protected override void apply(float f) => gamma(f);

    public void gamma(float f)
    {
        if (volume.Alive() && volume.profile.TryGet<LiftGammaGain>(out var grading))
        {
            var g = grading.gamma.value;
            Log.Info("optionVolume:" + FormatVector(g) + " " + (grading.active ? "True" : "False"));
            grading.gamma.Override(new Vector4(1, 1, 1, f));
        }
        else if (!warnedNoOverride)
        {
            // Without a setting to show it the value is still kept, so the player's choice is not lost.
            warnedNoOverride = true;
            Log.Warning($"OptionBright on '{SceneObject.Transform.Path}': {(volume.Alive() ? $"the volume '{volume.SceneObject.Transform.Path}' has no LiftGammaGain setting" : "no volume is set")}, so the brightness is stored but not shown; give the volume a LiftGammaGain");
        }
        value = f;
        setSlider(slider, f);
        save();
    }

    private static string FormatVector(Vector4 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00}, {v.W:0.00})");
}
