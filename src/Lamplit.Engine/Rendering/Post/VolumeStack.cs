namespace Lamplit.Engine;

/// <summary>
/// The blended post-processing settings of a runtime: one instance of each setting group type, starting from its
/// defaults and taking the overridden parameters of every enabled global <see cref="Volume"/> on an active object,
/// lowest priority first (equal priorities in the order they were enabled, scene order as loaded). Brought up to date at most once a frame; it also keeps
/// the lift-gamma-gain pass of the runtime's <see cref="PostPasses"/> in line with the blended
/// <see cref="LiftGammaGain"/>. Updating allocates nothing once every group type has been seen.
/// </summary>
public sealed class VolumeStack
{
    private readonly Runtime runtime;
    private readonly Dictionary<Type, VolumeComponent> blended = new();
    private readonly List<Volume> volumes = new();
    private readonly PostPass colourPass = LiftGammaGain.MakePass();
    private long updatedFrame = -1;

    private VolumeStack(Runtime runtime)
    {
        this.runtime = runtime;
        colourPass.Enabled = false;
        PostPasses.For(runtime).Add(colourPass);
    }

    /// <summary>The stack of <paramref name="runtime"/> (made on first use).</summary>
    public static VolumeStack For(Runtime runtime)
    {
        var s = runtime.GetService<VolumeStack>();
        if (s is null) runtime.SetService(s = new VolumeStack(runtime));
        return s;
    }

    /// <summary>The blended group of type <typeparamref name="T"/> for this frame (its defaults when no volume has one).</summary>
    public T GetComponent<T>() where T : VolumeComponent, new()
    {
        Update();
        return Blended<T>();
    }

    /// <summary>Blends the volumes again, unless already done this frame.</summary>
    public void Update()
    {
        long frame = runtime.Time.FrameCount;
        if (frame == updatedFrame) return;
        updatedFrame = frame;
        foreach (var c in blended.Values) c.ResetToDefaults();
        volumes.Clear();
        foreach (var v in LiveSet<Volume>.For(runtime)) volumes.Add(v);
        SortByPriority(volumes);
        foreach (var v in volumes)
        {
            if (!v.Enabled) continue;
            foreach (var setting in v.settings)
            {
                if (setting is null || !setting.active) continue;
                if (!blended.TryGetValue(setting.GetType(), out var target))
                {
                    target = (VolumeComponent)Activator.CreateInstance(setting.GetType())!;
                    target.ResetToDefaults();
                    blended[setting.GetType()] = target;
                }
                target.OverrideFrom(setting);
            }
        }
        Blended<LiftGammaGain>().Apply(colourPass);
    }

    private T Blended<T>() where T : VolumeComponent, new()
    {
        if (!blended.TryGetValue(typeof(T), out var c))
        {
            c = new T();
            c.ResetToDefaults();
            blended[typeof(T)] = c;
        }
        return (T)c;
    }

    // A stable insertion sort: few volumes, and no allocation.
    private static void SortByPriority(List<Volume> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var v = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].priority > v.priority) { list[j + 1] = list[j]; j--; }
            list[j + 1] = v;
        }
    }
}
