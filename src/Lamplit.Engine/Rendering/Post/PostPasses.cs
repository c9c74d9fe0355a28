namespace Lamplit.Engine;

/// <summary>
/// The post passes of a runtime, in the order they run (<see cref="PostPass.Order"/>, then the order added). Game
/// code adds its passes here (the low-resolution look, the brightness option); the backend reads
/// <see cref="Passes"/> each frame and runs the enabled ones.
/// </summary>
public sealed class PostPasses
{
    private readonly List<PostPass> passes = new();

    /// <summary>The post passes of <paramref name="runtime"/> (made on first use).</summary>
    public static PostPasses For(Runtime runtime)
    {
        var p = runtime.GetService<PostPasses>();
        if (p is null) runtime.SetService(p = new PostPasses());
        return p;
    }

    /// <summary>Every pass, enabled or not, in running order.</summary>
    public IReadOnlyList<PostPass> Passes => passes;

    /// <summary>
    /// The size to draw the 3D scene at for a window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/>
    /// pixels, and the filter that stretches the finished image to the window: the first enabled pass's size when it
    /// has <see cref="PostPass.DrawSceneAtSize"/>, else the window's size (and linear filtering).
    /// </summary>
    public (int Width, int Height, PostFilter Filter) SceneSizeFor(int windowWidth, int windowHeight)
    {
        for (int i = 0; i < passes.Count; i++)
        {
            var p = passes[i];
            if (!p.Enabled) continue;
            if (!p.DrawSceneAtSize) break;
            var (w, h) = p.SizeFor(windowWidth, windowHeight);
            return (w, h, p.Filter);
        }
        return (Math.Max(1, windowWidth), Math.Max(1, windowHeight), PostFilter.Linear);
    }

    /// <summary>Adds a pass (once; adding it again changes nothing).</summary>
    public void Add(PostPass pass)
    {
        if (passes.Contains(pass)) return;
        int at = passes.Count;
        while (at > 0 && passes[at - 1].Order > pass.Order) at--;
        passes.Insert(at, pass);
    }

    /// <summary>Removes a pass; false when it was not there.</summary>
    public bool Remove(PostPass pass) => passes.Remove(pass);

    /// <summary>Puts the passes back in running order after an <see cref="PostPass.Order"/> changed.</summary>
    public void Reorder()
    {
        var old = passes.ToArray();
        passes.Clear();
        foreach (var p in old) Add(p);
    }
}
