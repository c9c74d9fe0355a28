using System.Runtime.CompilerServices;
using Lamplit.Engine;
using Raylib_cs;
using EngineTexture = Lamplit.Engine.Texture;

namespace Lamplit.Raylib;

/// <summary>
/// The pixels of engine textures as the GPU takes them: decoded to RGBA8 with their whole mipmap chain made on the
/// CPU (<see cref="MipChain"/>), once for each version of a texture, and shared by every GPU texture cache of the
/// process. <see cref="PrepareAhead"/> has them made on worker threads (the window opens meanwhile); <see cref="Take"/>
/// waits for one still being made, or makes it there and then. Needs no window.
/// </summary>
internal sealed unsafe class TextureImages
{
    /// <summary>The images every GPU texture cache of the process reads.</summary>
    public static TextureImages Shared { get; } = new();

    /// <summary>One version of a texture's pixels: the chain (<see cref="Mipmaps"/> levels), or why there is none.</summary>
    public sealed record Prepared(int Version, byte[]? Levels, int Width, int Height, int Mipmaps, string? Error);

    private sealed record Job(int Version, Task<Prepared> Task);

    private readonly ConditionalWeakTable<EngineTexture, Job> made = new();

    // What a worker needs of a texture, read on the calling thread: a worker never touches the texture itself.
    private readonly record struct Source(string Name, int Version, byte[]? Pixels, int Width, int Height, byte[]? Encoded, string EncodedType, string? Path);

    /// <summary>
    /// Starts making the images of every texture the loaded scenes draw, shown or hidden: the mesh renderers' and
    /// skinned mesh renderers' materials and the user interface's images.
    /// </summary>
    public void PrepareAhead(Runtime runtime)
    {
        var found = new List<EngineTexture>();
        void Add(Component c) { if (DrawnTexture(c) is { } t) found.Add(t); }
        foreach (var r in runtime.FindObjectsOfType<MeshRenderer>(includeInactive: true)) Add(r);
        foreach (var r in runtime.FindObjectsOfType<SkinnedMeshRenderer>(includeInactive: true)) Add(r);
        foreach (var i in runtime.FindObjectsOfType<Lamplit.Engine.Image>(includeInactive: true)) Add(i);
        PrepareAhead(found);
    }

    /// <summary>
    /// Starts making the images of every texture <paramref name="scene"/> draws, shown or hidden, as
    /// <see cref="PrepareAhead(Runtime)"/> does for the loaded scenes; for a scene just built and not yet loaded.
    /// </summary>
    public void PrepareAhead(Scene scene)
    {
        var found = new List<EngineTexture>();
        foreach (var o in scene.AllObjects())
            foreach (var c in o.Components)
                if (DrawnTexture(c) is { } t) found.Add(t);
        PrepareAhead(found);
    }

    // The texture a component draws from a file or pixels (a camera's view is not one), or null.
    private static EngineTexture? DrawnTexture(Component c)
    {
        EngineTexture? t = c switch
        {
            MeshRenderer r => r.material.Alive() ? r.material.mainTexture : null,
            SkinnedMeshRenderer r => r.material.Alive() ? r.material.mainTexture : null,
            Lamplit.Engine.Image i => i.texture is RenderTexture ? null : i.texture,
            _ => null,
        };
        return t is not null && !t.IsDestroyed ? t : null;
    }

    /// <summary>Starts making the images of <paramref name="textures"/> (those not made or started yet) on worker threads.</summary>
    public void PrepareAhead(IEnumerable<EngineTexture> textures)
    {
        foreach (var t in textures)
        {
            if (t.IsDestroyed) continue;
            lock (made)
            {
                if (made.TryGetValue(t, out var known) && known.Version == t.Version) continue;
                var source = SourceOf(t);
                // On the scheduler of the work asking (a scene built in the background: beside its load).
                made.AddOrUpdate(t, new Job(t.Version, Task.Factory.StartNew(() => Make(source), CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Current)));
            }
        }
    }

    /// <summary>The image of <paramref name="t"/> as it is now, waiting for it when a worker is making it.</summary>
    public Prepared Take(EngineTexture t)
    {
        Job? job;
        lock (made) job = made.TryGetValue(t, out var known) && known.Version == t.Version ? known : null;
        if (job is not null)
        {
            // Made ahead, or being made: the task never fails (faults are in its result).
            if (job.Task.IsCompleted) return job.Task.Result;
            using (StartCosts.Begin(StartCost.TextureWait, gpu: false)) return job.Task.GetAwaiter().GetResult();
        }
        var source = SourceOf(t);
        Prepared image;
        using (StartCosts.Begin(StartCost.TextureDecode, gpu: false)) image = Make(source);
        lock (made) made.AddOrUpdate(t, new Job(source.Version, Task.FromResult(image)));
        return image;
    }

    private static Source SourceOf(EngineTexture t) =>
        new(t.Name, t.Version, t.Pixels, t.Width, t.Height, t.EncodedData, t.EncodedType, t.FilePath);

    private static Prepared Make(Source s)
    {
        try
        {
            if (s.Pixels is { } px && s.Width > 0 && s.Height > 0)
            {
                var levels = MipChain.Build(px, s.Width, s.Height, out int n);
                return new Prepared(s.Version, levels, s.Width, s.Height, n, null);
            }
            Raylib_cs.Image img;
            if (s.Encoded is { } bytes) img = Raylib_cs.Raylib.LoadImageFromMemory(s.EncodedType, bytes);
            else if (s.Path is { } path)
            {
                if (!File.Exists(path)) return Failed(s, $"texture '{s.Name}': file not found: {path}");
                img = Raylib_cs.Raylib.LoadImage(path);
            }
            else return Failed(s, $"texture '{s.Name}' has neither pixels nor a file");
            if (img.Data is null || img.Width < 1 || img.Height < 1)
            {
                if (img.Data is not null) Raylib_cs.Raylib.UnloadImage(img);
                return Failed(s, $"texture '{s.Name}' could not be loaded" + (s.Path is { } p ? $" from {p} (not an image raylib can read?)" : " from its image data"));
            }
            try
            {
                Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                int w = img.Width, h = img.Height;
                var levels = MipChain.Build(new ReadOnlySpan<byte>(img.Data, w * h * 4), w, h, out int n);
                return new Prepared(s.Version, levels, w, h, n, null);
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        catch (Exception e)
        {
            // Whatever goes wrong with one texture is that texture's fault, reported where it is drawn.
            return Failed(s, $"texture '{s.Name}' could not be loaded" + (s.Path is { } p ? $" from {p}" : "") + $": {e.GetType().Name}: {e.Message}");
        }
    }

    private static Prepared Failed(Source s, string why) => new(s.Version, null, 0, 0, 0, why);
}
