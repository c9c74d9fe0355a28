namespace Lamplit.Engine;

/// <summary>What an animator plays: layers of states, and the clip each state's clip stands for.</summary>
public abstract class RuntimeAnimatorController : DataAsset
{
    /// <summary>The layers, in order.</summary>
    public abstract IReadOnlyList<AnimatorLayer> Layers { get; }

    /// <summary>The clip to play for a state's authored clip (the clip itself unless overridden).</summary>
    public abstract AnimationClip? ResolveClip(AnimationClip? authored);

    /// <summary>The distinct clips of the states, in layer and state order (before overriding).</summary>
    public IReadOnlyList<AnimationClip> AuthoredClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var l in Layers)
                foreach (var s in l.states)
                    if (s.clip is not null && !list.Contains(s.clip)) list.Add(s.clip);
            return list;
        }
    }
}
