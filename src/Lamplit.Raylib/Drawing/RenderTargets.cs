using Raylib_cs;

namespace Lamplit.Raylib;

/// <summary>
/// Two render targets of the scene image's size: the current one and a spare for passes to draw into. The pairs of
/// the last <see cref="Kept"/> sizes stay made, so that going from a scene drawn at a reduced size to one drawn at
/// the window's size and back (a scene switch) makes no new target: making a screen-sized pair takes 10 ms or more.
/// </summary>
internal sealed class RenderTargets
{
    /// <summary>How many sizes keep their pair of targets.</summary>
    public const int Kept = 2;

    private sealed class Pair(int width, int height, RenderTexture2D a, RenderTexture2D b)
    {
        public readonly int Width = width, Height = height;
        public RenderTexture2D A = a, B = b;
    }

    private readonly Func<int, int, RenderTexture2D> make;
    private readonly Action<RenderTexture2D> unload;
    private readonly List<Pair> pairs = new(); // the one in use first, then by last use
    private Pair? InUse => pairs.Count > 0 ? pairs[0] : null;

    public RenderTargets() : this(static (w, h) => Raylib_cs.Raylib.LoadRenderTexture(w, h), static t => Raylib_cs.Raylib.UnloadRenderTexture(t)) { }

    /// <summary>Targets made and let go by the given functions (for tests without a window).</summary>
    internal RenderTargets(Func<int, int, RenderTexture2D> make, Action<RenderTexture2D> unload)
    {
        this.make = make;
        this.unload = unload;
    }

    public RenderTexture2D Current => InUse?.A ?? default;
    public RenderTexture2D Spare => InUse?.B ?? default;

    /// <summary>Makes both targets have the given size: the kept pair of that size, or a new one (letting the least recently used go).</summary>
    public void Ensure(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        int i = IndexOf(width, height);
        if (i == 0) return;
        if (i > 0)
        {
            var kept = pairs[i];
            pairs.RemoveAt(i);
            pairs.Insert(0, kept);
            return;
        }
        while (pairs.Count >= Kept) Let(pairs[^1]);
        using var cost = StartCosts.Begin(StartCost.RenderTargets);
        pairs.Insert(0, new Pair(width, height, make(width, height), make(width, height)));
    }

    /// <summary>
    /// Makes the pair of the given size ahead, when it is not kept, leaving the pair in use as it is (and letting the
    /// least recently used other pair go when all are taken): a later <see cref="Ensure"/> of that size makes nothing.
    /// </summary>
    public void Prepare(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (IndexOf(width, height) >= 0) return;
        while (pairs.Count >= Kept && pairs.Count > 1) Let(pairs[^1]);
        using var cost = StartCosts.Begin(StartCost.RenderTargets);
        pairs.Insert(Math.Min(1, pairs.Count), new Pair(width, height, make(width, height), make(width, height)));
    }

    // A plain loop: this runs every frame, and a predicate capturing the size would allocate each time.
    private int IndexOf(int width, int height)
    {
        for (int i = 0; i < pairs.Count; i++)
            if (pairs[i].Width == width && pairs[i].Height == height) return i;
        return -1;
    }

    public void Swap()
    {
        if (InUse is { } p) (p.A, p.B) = (p.B, p.A);
    }

    public void Unload()
    {
        while (pairs.Count > 0) Let(pairs[^1]);
    }

    private void Let(Pair p)
    {
        unload(p.A);
        unload(p.B);
        pairs.Remove(p);
    }
}
