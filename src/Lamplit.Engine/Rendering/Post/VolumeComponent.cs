namespace Lamplit.Engine;

/// <summary>
/// One group of post-processing settings inside a <see cref="Volume"/> (written inline in the volume's
/// <c>settings</c> list). The <see cref="VolumeStack"/> blends the settings of every active volume into one
/// instance per type each frame: a parameter whose <c>overrideState</c> is set replaces the value below it.
/// </summary>
public abstract class VolumeComponent : Component
{
    /// <summary>Whether this group takes part (an inactive group overrides nothing).</summary>
    public bool active = true;

    /// <summary>Whether the effect does anything with the blended values (a pass that is not active draws nothing).</summary>
    public virtual bool IsActive() => true;

    /// <summary>Whether the effect can run per screen tile (none here can).</summary>
    public virtual bool IsTileCompatible() => false;

    /// <summary>Takes every overridden parameter of <paramref name="other"/> (a group of the same type) into this one.</summary>
    public abstract void OverrideFrom(VolumeComponent other);

    /// <summary>Puts every parameter back to its default, not overridden.</summary>
    public abstract void ResetToDefaults();
}
