namespace Lamplit.Engine;

/// <summary>
/// A global post-process volume: a profile of setting groups (<see cref="VolumeComponent"/>s written inline in
/// <see cref="settings"/>) that the <see cref="VolumeStack"/> blends, lowest <see cref="priority"/> first, while
/// the volume is enabled and its object active.
/// </summary>
public sealed class Volume : Behaviour
{
    /// <summary>Volumes with a higher priority override those with a lower one.</summary>
    public float priority;

    /// <summary>The setting groups, at most one of each type.</summary>
    public List<VolumeComponent> settings = new();

    private VolumeProfile? profileView;

    /// <summary>The volume's settings as a profile.</summary>
    public VolumeProfile profile => profileView ??= new VolumeProfile(settings);

    // The stack is brought up to date once a frame, before anything draws.
    protected override void OnLateFrame() => VolumeStack.For(Runtime).Update();

    protected override void OnEnable() => LiveSet<Volume>.Join(this);

    protected override void OnDisable() => LiveSet<Volume>.Leave(this);
}

/// <summary>The setting groups of a volume, found by type.</summary>
public sealed class VolumeProfile(List<VolumeComponent> list)
{
    /// <summary>The groups, in order.</summary>
    public IReadOnlyList<VolumeComponent> components => list;

    /// <summary>The group of type <typeparamref name="T"/>, if the profile has one.</summary>
    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in list)
            if (c is T t) { component = t; return true; }
        component = null!;
        return false;
    }

    /// <summary>Whether the profile has a group of type <typeparamref name="T"/>.</summary>
    public bool Has<T>() where T : VolumeComponent => TryGet<T>(out _);
}
