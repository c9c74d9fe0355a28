/// <summary>
/// One player option: a value kept in the options file (the product name followed by "_option.svd", a save file
/// of its own) under the option's <see cref="guid"/>, restored when the behaviour is created and written every
/// time it changes. Each option class keeps its own current value, readable without an instance.
/// </summary>
public abstract class OptionBaseScript<T> : Behaviour
{
    /// <summary>The ending of the options file name.</summary>
    public const string optionFileName = "_option.svd";

    /// <summary>The option's key in the options file; a scene that applies the same option carries the same key.</summary>
    [Guid(SharedAcrossFiles = true)]
    public string guid = Guids.New();

    /// <summary>The option class's current value (each class has its own).</summary>
    protected abstract T current { get; set; }

    /// <summary>The options file of the running game: the product name followed by "_option.svd".</summary>
    public static string OptionFile(Runtime runtime) => runtime.ProductName + optionFileName;

    /// <summary>Stores the current value under <see cref="guid"/> in the options file (unless the file holds it already).</summary>
    public virtual void save()
    {
        var file = OptionFile(Runtime);
        // An option restored as its scene starts applies the stored value, and applying saves: the file is not
        // written again for a value it holds (a scene of eight options wrote it eight times, on the frame that
        // starts the scene).
        if (SaveCapture.Current is null && SaveLibrary.For(Runtime).TryLoad(guid, out var stored, file) && stored.Equals(MySaveStore<T>.ToValue(current))) return;
        MySaveStore<T>.Save(guid, current, file);
    }

    /// <summary>Reads the stored value into the current one; false (and nothing changed) when the file or the key is missing.</summary>
    public virtual bool load()
    {
        var file = OptionFile(Runtime);
        if (!MySaveStore<T>.checkKey(guid, file)) return false;
        if (!MySaveStore<T>.TryLoad(guid, file, out var v)) return false;
        current = v;
        return true;
    }

    protected static void setToggle(Toggle? t, bool on)
    {
        if (t.Alive()) t.IsOn = on;
    }

    protected static void setSlider(Slider? s, float v)
    {
        if (s.Alive()) s.SetValueWithoutNotify(v);
    }
}

/// <summary>The current value of one option class, kept per running game (two games in one process keep their own).</summary>
internal static class OptionValue<TOption, T>
{
    private sealed class Box { public T value = default!; }

    private static T fallback = default!;

    public static T Get()
    {
        var rt = Runtime.CurrentOrNull;
        if (rt is null) return fallback;
        return rt.GetStatic<Box>() is { } b ? b.value : default!;
    }

    public static void Set(T v)
    {
        var rt = Runtime.CurrentOrNull;
        if (rt is null) { fallback = v; return; }
        var b = rt.GetStatic<Box>();
        if (b is null) rt.SetStatic(b = new Box());
        b.value = v;
    }
}
