namespace Lamplit.Engine;

/// <summary>
/// A control that invokes <see cref="onClick"/> when it is clicked: the pointer button goes down and up over it.
/// Its authored bindings run first, then the listeners added at run time (which
/// <see cref="CallbackList.RemoveAllListeners"/> removes, leaving the authored ones).
/// </summary>
public sealed class Button : Selectable
{
    public CallbackList onClick = new();

    /// <summary>Clicks the button as the pointer would: nothing happens unless it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) onClick.Invoke();
    }

    internal override void PointerClick() => onClick.Invoke();
}
