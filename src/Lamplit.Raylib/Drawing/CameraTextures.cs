using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineRenderTexture = Lamplit.Engine.RenderTexture;

namespace Lamplit.Raylib;

/// <summary>
/// The GPU targets of the engine's render textures, made when a camera first draws into one and remade when its
/// size changes. A texture's cameras draw into it when something shows it: the first time in a frame that its image
/// is asked for, the cameras are asked to draw it (<see cref="DrawOnDemand"/>), so a view that nothing shows costs
/// nothing and is up to date on the first frame it is shown again.
/// </summary>
internal sealed class CameraTextures
{
    private sealed class Entry { public RenderTexture2D Target; public long AskedFrame = -1; }

    private readonly ConditionalWeakTable<EngineRenderTexture, Entry> cache = new();
    private readonly List<Entry> made = new();
    private long frame;

    /// <summary>Draws the cameras that draw into a texture (through <see cref="Target"/>); called at most once a frame for each texture.</summary>
    public Action<EngineRenderTexture>? DrawOnDemand { get; set; }

    /// <summary>Starts a new frame: every texture's image is drawn again the next time it is asked for.</summary>
    public void NextFrame() => frame++;

    private Entry EntryOf(EngineRenderTexture texture)
    {
        if (!cache.TryGetValue(texture, out var e))
        {
            e = new Entry();
            cache.Add(texture, e);
            made.Add(e);
        }
        return e;
    }

    /// <summary>The target for <paramref name="texture"/>, sized to it.</summary>
    public RenderTexture2D Target(EngineRenderTexture texture)
    {
        var e = EntryOf(texture);
        int w = Math.Max(1, texture.Width), h = Math.Max(1, texture.Height);
        if (e.Target.Id == 0 || e.Target.Texture.Width != w || e.Target.Texture.Height != h)
        {
            if (e.Target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(e.Target);
            using var cost = StartCosts.Begin(StartCost.RenderTargets);
            e.Target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        }
        return e.Target;
    }

    /// <summary>
    /// The image of <paramref name="texture"/>, drawn this frame by its cameras when it was not yet; when no camera
    /// draws into it now, the image one last drew. False when none ever has.
    /// </summary>
    public bool TryGet(EngineRenderTexture texture, out Texture2D image)
    {
        image = default;
        var e = EntryOf(texture);
        if (e.AskedFrame != frame)
        {
            e.AskedFrame = frame;
            DrawOnDemand?.Invoke(texture);
        }
        if (e.Target.Id == 0) return false; // no camera has drawn into it yet
        image = e.Target.Texture;
        return true;
    }

    public void Unload()
    {
        foreach (var e in made) if (e.Target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(e.Target);
        made.Clear();
        cache.Clear();
    }
}
