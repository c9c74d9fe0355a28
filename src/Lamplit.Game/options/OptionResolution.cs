/// <summary>The window size: value 1 is 1920 × 1080, any other 1280 × 720; the full-screen mode is kept.</summary>
public class OptionResolution : OptionBaseScript<int>
{
    public Toggle?[] toggles = [];

    /// <summary>The option's current value.</summary>
    public static int value { get => OptionValue<OptionResolution, int>.Get(); set => OptionValue<OptionResolution, int>.Set(value); }

    protected override int current { get => value; set => OptionResolution.value = value; }

    protected override void OnCreate()
    {
        load();
        if (value >= 0 && value < toggles.Length) setToggle(toggles[value], true);
        changeResolution();
    }

    public void change() => changeResolution();

    public void change(bool b)
    {
        for (int i = 0; i < toggles.Length; i++)
            if (toggles[i].Alive() && toggles[i]!.IsOn) value = i;
        changeResolution();
        save();
    }

    public void changeResolution()
    {
        var s = Runtime.Screen;
        if (value == 1) s.SetResolution(1920, 1080, s.FullScreen);
        else s.SetResolution(1280, 720, s.FullScreen);
    }

    /// <summary>Switches full screen on or off at the current size (not stored).</summary>
    public void fullScreen()
    {
        var s = Runtime.Screen;
        s.SetResolution(s.Width, s.Height, !s.FullScreen);
    }
}
