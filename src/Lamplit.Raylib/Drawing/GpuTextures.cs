using System.Runtime.CompilerServices;
using Lamplit.Engine;
using Raylib_cs;
using EngineTexture = Lamplit.Engine.Texture;

namespace Lamplit.Raylib;

/// <summary>GPU copies of textures, with their mipmaps: uploaded when first drawn, again after their version changes.</summary>
internal sealed unsafe class GpuTextures
{
    private readonly ConditionalWeakTable<EngineTexture, Entry> cache = new();
    private readonly List<Entry> loaded = new();
    private readonly Logger log;

    private sealed class Entry { public Texture2D Gpu; public int Version; public bool Valid; public bool Point; public bool Failed; }

    public GpuTextures(Logger log) => this.log = log;

    public Texture2D White { get; private set; }

    public void Init()
    {
        var img = Raylib_cs.Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
    }

    /// <summary>The GPU texture for <paramref name="t"/>, or the white texture when it cannot be loaded (logged once).</summary>
    public Texture2D Get(EngineTexture? t)
    {
        if (t is null || t.IsDestroyed) return White;
        if (!cache.TryGetValue(t, out var e))
        {
            e = new Entry { Version = t.Version - 1 };
            cache.Add(t, e);
            loaded.Add(e);
        }
        if (e.Version != t.Version)
        {
            e.Version = t.Version;
            if (e.Valid) { Raylib_cs.Raylib.UnloadTexture(e.Gpu); e.Valid = false; }
            e.Failed = !Load(t, out e.Gpu);
            e.Valid = !e.Failed;
            e.Point = !t.PointFilter; // forces the filter to be set below
        }
        if (!e.Valid) return White;
        if (e.Point != t.PointFilter)
        {
            e.Point = t.PointFilter;
            // Smooth textures sample their mipmaps, so floors and walls seen at a slant do not shimmer.
            Raylib_cs.Raylib.SetTextureFilter(e.Gpu, t.PointFilter ? TextureFilter.Point : TextureFilter.Trilinear);
        }
        return e.Gpu;
    }

    // The pixels come with their mipmaps made once on the CPU (often ahead, on a worker): the GPU is only given them.
    private bool Load(EngineTexture t, out Texture2D gpu)
    {
        gpu = default;
        var image = TextureImages.Shared.Take(t);
        if (image.Levels is not { } levels)
        {
            log.Warning(image.Error ?? $"texture '{t.Name}' could not be loaded");
            return false;
        }
        using (StartCosts.Begin(StartCost.TextureUpload))
        {
            fixed (byte* p = levels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib_cs.Raylib.LoadTextureFromImage(img);
            }
        }
        if (gpu.Id == 0) { log.Warning($"texture '{t.Name}' could not be uploaded to the GPU"); return false; }
        t.Width = gpu.Width; t.Height = gpu.Height;
        Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        return true;
    }

    public void Unload()
    {
        foreach (var e in loaded) if (e.Valid) { Raylib_cs.Raylib.UnloadTexture(e.Gpu); e.Valid = false; }
        loaded.Clear();
        cache.Clear();
        if (White.Id != 0) Raylib_cs.Raylib.UnloadTexture(White);
        White = default;
    }
}
