namespace Lamplit.Engine;

/// <summary>
/// A controller that plays the states of another one (its base) with some clips replaced, each found by the
/// name of the clip it replaces. Animators that switch between a base and its override keep their states.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip?> overrides = new();
    private RuntimeAnimatorController? baseController;

    public AnimatorOverrideController() { }

    /// <summary>Makes an override of <paramref name="controller"/> with no clip replaced.</summary>
    public AnimatorOverrideController(RuntimeAnimatorController? controller)
    {
        baseController = controller;
        Name = controller is null ? "Override" : controller.Name + " (Override)";
    }

    /// <summary>The controller whose states are played.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => baseController;
        set
        {
            for (var c = value; c is not null; c = (c as AnimatorOverrideController)?.baseController)
                if (c == this) throw new ArgumentException("an override controller cannot be its own base");
            baseController = value;
        }
    }

    /// <inheritdoc/>
    public override IReadOnlyList<AnimatorLayer> Layers => baseController?.Layers ?? [];

    /// <summary>
    /// The clip that replaces the clip named <paramref name="clipName"/> (null when none does). Setting null
    /// removes the replacement. A name no state's clip has changes nothing that plays.
    /// </summary>
    public AnimationClip? this[string clipName]
    {
        get => overrides.TryGetValue(clipName, out var c) ? c : null;
        set { if (value is null) overrides.Remove(clipName); else overrides[clipName] = value; }
    }

    /// <summary>The replaced clip names with their replacements.</summary>
    public IReadOnlyDictionary<string, AnimationClip?> Overrides => overrides;

    /// <inheritdoc/>
    public override AnimationClip? ResolveClip(AnimationClip? authored)
    {
        var clip = baseController is null ? authored : baseController.ResolveClip(authored);
        if (authored is not null && overrides.TryGetValue(authored.Name, out var replaced) && replaced is not null) return replaced;
        return clip;
    }
}
