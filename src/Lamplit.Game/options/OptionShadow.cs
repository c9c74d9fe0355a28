/// <summary>Shadows: quality level 1 (shadows from the main light) when on, 0 when off. shadowToggle1 is "on", shadowToggle2 "off".</summary>
public class OptionShadow : OptionBaseScript<bool>
{
    public Toggle? shadowToggle1;
    public Toggle? shadowToggle2;

    /// <summary>The option's current value.</summary>
    public static bool value { get => OptionValue<OptionShadow, bool>.Get(); set => OptionValue<OptionShadow, bool>.Set(value); }

    protected override bool current { get => value; set => OptionShadow.value = value; }

    protected override void OnCreate()
    {
        load();
        setToggle(value ? shadowToggle1 : shadowToggle2, true);
        change(value);
    }

    public void change(bool b)
    {
        value = b;
        QualitySettings.For(Runtime).SetQualityLevel(b ? 1 : 0, applyExpensiveChanges: true);
        save();
    }
}
