namespace Lamplit.Engine;

/// <summary>
/// Makes the toggles that name it a choice of one: a toggle of the group that is switched on switches the others
/// off, hidden ones included (their callbacks run first, then its own). Unless <see cref="allowSwitchOff"/>, a
/// click on the toggle that is on leaves it on.
/// </summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;
}
