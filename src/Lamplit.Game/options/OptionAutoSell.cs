/// <summary>The auto-sell flag (kept; nothing in the game reads it yet). toggle1 is "off", toggle2 "on".</summary>
public class OptionAutoSell : OptionBaseScript<bool>
{
    private sealed class AutoSellFlag;

    public Toggle? toggle1;
    public Toggle? toggle2;

    /// <summary>The option's current value.</summary>
    public static bool value { get => OptionValue<OptionAutoSell, bool>.Get(); set => OptionValue<OptionAutoSell, bool>.Set(value); }

    /// <summary>The auto-sell flag the option last set.</summary>
    public static bool autoSell { get => OptionValue<AutoSellFlag, bool>.Get(); set => OptionValue<AutoSellFlag, bool>.Set(value); }

    protected override bool current { get => value; set => OptionAutoSell.value = value; }

    protected override void OnCreate()
    {
        load();
        setToggle(toggle1, !value);
        setToggle(toggle2, value);
        autoSell = value;
        change(value);
    }

    public void change(bool b)
    {
        value = b;
        autoSell = b;
        save();
    }
}
