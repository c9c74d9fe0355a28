/// <summary>The auto-run flag (kept and logged; nothing in the game reads it yet). toggle1 is "off", toggle2 "on".</summary>
public class OptionAutoRun : OptionBaseScript<bool>
{
    private sealed class AutoRunFlag;

    public Toggle? toggle1;
    public Toggle? toggle2;

    /// <summary>The option's current value.</summary>
    public static bool value { get => OptionValue<OptionAutoRun, bool>.Get(); set => OptionValue<OptionAutoRun, bool>.Set(value); }

    /// <summary>The auto-run flag the option last set.</summary>
    public static bool autoRun { get => OptionValue<AutoRunFlag, bool>.Get(); set => OptionValue<AutoRunFlag, bool>.Set(value); }

    protected override bool current { get => value; set => OptionAutoRun.value = value; }

    protected override void OnCreate()
    {
        load();
        setToggle(toggle1, !value);
        setToggle(toggle2, value);
        change(value);
    }

    public void change(bool b)
    {
        value = b;
        autoRun = b;
        Log.Info("autorun:" + (b ? "True" : "False"));
        save();
    }
}
