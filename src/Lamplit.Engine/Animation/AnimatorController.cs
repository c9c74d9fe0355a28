namespace Lamplit.Engine;

/// <summary>An authored animator controller: layers of states with clips and trigger transitions.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    /// <summary>The layers; the first is the base layer.</summary>
    public List<AnimatorLayer> layers = new();

    /// <inheritdoc/>
    public override IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <inheritdoc/>
    public override AnimationClip? ResolveClip(AnimationClip? authored) => authored;
}
