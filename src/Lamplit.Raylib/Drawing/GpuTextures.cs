using System.Runtime.CompilerServices;
using Lamplit.Engine;
using Raylib_cs;
using EngineTexture = Lamplit.Engine.Texture;

namespace Lamplit.Raylib;

/// <summary>GPU copies of textures: loaded from their file or pixels when first drawn, again after their version changes.</summary>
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

    private bool Load(EngineTexture t, out Texture2D gpu)
    {
        gpu = default;
        if (t.Pixels is { } px && t.Width > 0 && t.Height > 0)
        {
            fixed (byte* p = px)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib_cs.Raylib.LoadTextureFromImage(img);
            }
        }
        else if (t.EncodedData is { } bytes)
        {
            var img = Raylib_cs.Raylib.LoadImageFromMemory(t.EncodedType, bytes);
            if (img.Data != null)
            {
                gpu = Raylib_cs.Raylib.LoadTextureFromImage(img);
                Raylib_cs.Raylib.UnloadImage(img);
                if (gpu.Id != 0) { t.Width = gpu.Width; t.Height = gpu.Height; }
            }
        }
        else if (t.FilePath is { } path)
        {
            if (!File.Exists(path)) { log.Warning($"texture '{t.Name}': file not found: {path}"); return false; }
            gpu = Raylib_cs.Raylib.LoadTexture(path);
            if (gpu.Id != 0) { t.Width = gpu.Width; t.Height = gpu.Height; }
        }
        else
        {
            log.Warning($"texture '{t.Name}' has neither pixels nor a file");
            return false;
        }
        if (gpu.Id == 0) { log.Warning($"texture '{t.Name}' could not be loaded"); return false; }
        Raylib_cs.Raylib.GenTextureMipmaps(ref gpu);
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
