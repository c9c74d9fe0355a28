using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineRenderTexture = Lamplit.Engine.RenderTexture;

namespace Lamplit.Raylib;

/// <summary>The GPU targets of the engine's render textures, made when a camera first draws into one and remade when its size changes.</summary>
internal sealed class CameraTextures
{
    private sealed class Entry { public RenderTexture2D Target; public bool Drawn; }

    private readonly ConditionalWeakTable<EngineRenderTexture, Entry> cache = new();
    private readonly List<Entry> made = new();

    /// <summary>The target for <paramref name="texture"/>, sized to it.</summary>
    public RenderTexture2D Target(EngineRenderTexture texture)
    {
        if (!cache.TryGetValue(texture, out var e))
        {
            e = new Entry();
            cache.Add(texture, e);
            made.Add(e);
        }
        int w = Math.Max(1, texture.Width), h = Math.Max(1, texture.Height);
        if (e.Target.Id == 0 || e.Target.Texture.Width != w || e.Target.Texture.Height != h)
        {
            if (e.Target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(e.Target);
            using var cost = StartCosts.Begin(StartCost.RenderTargets);
            e.Target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
            e.Drawn = false;
        }
        e.Drawn = true;
        return e.Target;
    }

    /// <summary>The image a camera last drew into <paramref name="texture"/>; false when none has yet.</summary>
    public bool TryGet(EngineRenderTexture texture, out Texture2D image)
    {
        image = default;
        if (!cache.TryGetValue(texture, out var e) || !e.Drawn || e.Target.Id == 0) return false;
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
