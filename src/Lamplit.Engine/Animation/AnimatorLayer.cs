namespace Lamplit.Engine;

/// <summary>
/// A layer of an animator controller: its states, the one it enters first, the weight it blends with over the
/// layers before it, and whether behaviours get an IK pass for it.
/// </summary>
[AuthoredRecord]
public sealed class AnimatorLayer
{
    /// <summary>The layer's name; a state's full path is the layer name, a dot and the state name.</summary>
    public string name = "Base Layer";

    /// <summary>The weight the layer starts with.</summary>
    public float defaultWeight = 1f;

    /// <summary>Whether behaviours on the animated object get an IK pass for this layer.</summary>
    public bool ikPass = true;

    /// <summary>The state entered first ("" for the first state of the list).</summary>
    public string defaultState = "";

    /// <summary>The states.</summary>
    public List<AnimatorState> states = new();

    /// <summary>The state named <paramref name="stateName"/>, or null.</summary>
    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }

    /// <summary>The state entered first, or null when the layer has no states.</summary>
    public AnimatorState? DefaultState => (defaultState.Length > 0 ? FindState(defaultState) : null) ?? (states.Count > 0 ? states[0] : null);
}
