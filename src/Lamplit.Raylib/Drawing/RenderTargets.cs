using Raylib_cs;

namespace Lamplit.Raylib;

/// <summary>Two screen-sized render targets for the scene image: the current one and a spare for passes to draw into.</summary>
internal sealed class RenderTargets
{
    private RenderTexture2D a, b;
    private bool loaded;

    public RenderTexture2D Current => a;
    public RenderTexture2D Spare => b;

    /// <summary>Makes sure both targets have the given size (recreating them after a resize).</summary>
    public void Ensure(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (loaded && a.Texture.Width == width && a.Texture.Height == height) return;
        Unload();
        using var cost = StartCosts.Begin(StartCost.RenderTargets);
        a = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        b = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        loaded = true;
    }

    public void Swap() => (a, b) = (b, a);

    public void Unload()
    {
        if (!loaded) return;
        Raylib_cs.Raylib.UnloadRenderTexture(a);
        Raylib_cs.Raylib.UnloadRenderTexture(b);
        loaded = false;
    }
}
