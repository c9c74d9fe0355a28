/// <summary>
/// The low-resolution look, as a setting of the post-process volumes: while <see cref="on"/> is set, the 3D view
/// is drawn as if the screen had only <see cref="height"/> lines (and as many columns as keep its shape).
/// </summary>
public class LowRes : VolumeComponent
{
    public BoolParameter on = new(false);
    public IntParameter height = new(180);

    public override bool IsActive() => on.value;

    public override bool IsTileCompatible() => false;

    public override void OverrideFrom(VolumeComponent other)
    {
        var o = (LowRes)other;
        if (o.on.overrideState) on = o.on;
        if (o.height.overrideState) height = o.height;
    }

    public override void ResetToDefaults()
    {
        on = new(false);
        height = new(180);
    }
}
