namespace Lamplit.Engine;

/// <summary>
/// A way out of a state: taken when its <see cref="trigger"/> is set (the trigger is then consumed), or, with
/// <see cref="hasExitTime"/> and no trigger, once the state's normalized time reaches <see cref="exitTime"/>.
/// </summary>
[AuthoredRecord]
public sealed class AnimatorTransition
{
    /// <summary>The trigger that fires the transition ("" for none).</summary>
    public string trigger = "";

    /// <summary>The name of the state to go to, on the same layer.</summary>
    public string destination = "";

    /// <summary>Whether the transition waits for <see cref="exitTime"/> (with a trigger: the trigger is taken only from then on).</summary>
    public bool hasExitTime;

    /// <summary>The normalized time from which the transition may be taken.</summary>
    public float exitTime = 1f;

    /// <summary>Seconds over which the next state fades in over the one left (0 switches at once).</summary>
    public float duration;
}
