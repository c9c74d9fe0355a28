namespace Lamplit.Engine;

/// <summary>
/// An on/off control. A click flips <see cref="IsOn"/>; every change invokes <see cref="onValueChanged"/> with the
/// new value. <see cref="graphic"/> (a check mark) is shown only while on.
/// </summary>
public sealed class Toggle : Selectable
{
    [Authored] private bool isOn;
    public UIElement? graphic;
    public CallbackList<bool> onValueChanged = new();
    /// <summary>The group that makes this toggle one of a choice, or null.</summary>
    public ToggleGroup? group;

    /// <summary>The state; setting a different value invokes <see cref="onValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            if (value && group.Alive() && SceneObject.Scene?.runtime is { } runtime)
                foreach (var other in runtime.FindObjectsOfType<Toggle>(includeInactive: true))
                    if (other != this && other.group == group) other.IsOn = false;
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without invoking the callbacks.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        SyncGraphic();
    }

    protected override void OnEnable() => SyncGraphic();

    private void SyncGraphic()
    {
        if (graphic.Alive()) graphic.Enabled = isOn;
    }

    internal override void PointerClick()
    {
        if (isOn && group.Alive() && !group.allowSwitchOff) return;
        IsOn = !IsOn;
    }
}
