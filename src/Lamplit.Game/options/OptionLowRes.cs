/// <summary>
/// The low-resolution look, on or off: the <c>on</c> setting of the volume's <see cref="LowRes"/>. toggle1 is
/// "on", toggle2 "off". On when the options file has no entry.
/// </summary>
public class OptionLowRes : OptionBaseScript<bool>
{
    public Toggle? toggle1;
    public Toggle? toggle2;
    public Volume? volume;
    public bool defaultValue = true;

    /// <summary>The option's current value.</summary>
    public static bool value { get => OptionValue<OptionLowRes, bool>.Get(); set => OptionValue<OptionLowRes, bool>.Set(value); }

    protected override bool current { get => value; set => OptionLowRes.value = value; }

    protected override void OnCreate()
    {
        value = defaultValue;
        load();
        setToggle(value ? toggle1 : toggle2, true);
        change(value);
    }

    public void change(bool b)
    {
        value = b;
        if (volume.Alive() && volume.profile.TryGet<LowRes>(out var look)) look.on.Override(b);
        else Log.Warning($"OptionLowRes on '{SceneObject.Transform.Path}': {(volume.Alive() ? $"the volume '{volume.SceneObject.Transform.Path}' has no LowRes setting" : "no volume is set")}; the choice is stored but not shown");
        save();
    }
}
