/// <summary>
/// Whether hint markers are hidden: the value is true when they are hidden. toggle1 is "hints shown", toggle2
/// "hints hidden". Applied to every hint-marker window that has an instance.
/// </summary>
public class OptionHint : OptionBaseScript<bool>
{
    public Toggle? toggle1;
    public Toggle? toggle2;

    /// <summary>The option's current value: true hides the hint markers.</summary>
    public static bool value { get => OptionValue<OptionHint, bool>.Get(); set => OptionValue<OptionHint, bool>.Set(value); }

    protected override bool current { get => value; set => OptionHint.value = value; }

    protected override void OnCreate()
    {
        load();
        change();
    }

    protected override void OnStart()
    {
        if (toggle1.Gone() || toggle2.Gone()) return;
        // Shown without saving: the value is already the stored one.
        toggle1.SetIsOnWithoutNotify(!value);
        toggle2.SetIsOnWithoutNotify(value);
    }

    /// <summary>Sets <c>notify</c> of each hint-marker window with an instance to not the value.</summary>
    public void change()
    {
        foreach (var marker in HintMarkers.All(Runtime)) marker.notify = !value;
    }

    public void change(bool b)
    {
        value = !b;
        change();
        save();
    }
}

/// <summary>A window that shows hint markers and can be told not to (the notice and question markers).</summary>
public interface IHintMarkers
{
    /// <summary>Whether the window shows its markers.</summary>
    bool notify { get; set; }
}

/// <summary>The hint-marker windows of the running game: the scene-wide instances of each class that has one.</summary>
public static class HintMarkers
{
    /// <summary>Every <see cref="IHintMarkers"/> behaviour of the loaded scenes, hidden ones included.</summary>
    public static List<IHintMarkers> All(Runtime runtime) => runtime.FindObjectsOfType<IHintMarkers>(includeInactive: true);
}
