namespace Lamplit.Engine;

/// <summary>
/// Where a layer of an animator is: its current state (hashes of its full path "Layer.State" and of its name),
/// how far it has played, and its clip's length, looping and speed. A layer with no state reports zeros.
/// </summary>
/// <param name="FullPathHash">Hash of the layer name, a dot and the state name (<see cref="Animator.StringToHash"/>).</param>
/// <param name="ShortNameHash">Hash of the state name.</param>
/// <param name="NormalizedTime">Played time over clip length: 0 at the start, 1 at the end of the first play; it
/// keeps growing while a looping state repeats (the whole part counts the loops).</param>
/// <param name="Length">The clip's length in seconds (0 without a clip).</param>
/// <param name="Loop">Whether the clip loops.</param>
/// <param name="Speed">The state's speed.</param>
public readonly record struct AnimatorStateInfo(int FullPathHash, int ShortNameHash, float NormalizedTime, float Length, bool Loop, float Speed)
{
    /// <summary>True when <paramref name="name"/> is the state's name or its full path ("Base Layer.Idle").</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == FullPathHash || h == ShortNameHash;
    }
}
