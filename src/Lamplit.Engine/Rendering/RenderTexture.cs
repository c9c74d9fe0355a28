namespace Lamplit.Engine;

/// <summary>
/// A texture that a camera draws into (its <see cref="Camera.targetTexture"/>) and that images can show: a small
/// 3D view inside a window, say. Authored as an asset file with its size; the backend makes the GPU target.
/// </summary>
public sealed class RenderTexture : Texture, IAuthoredCheck
{
    /// <summary>The largest side the backend is asked to make.</summary>
    public const int MaxSide = 4096;

    /// <summary>Width in pixels, 1 to <see cref="MaxSide"/>.</summary>
    public int width = 256;

    /// <summary>Height in pixels, 1 to <see cref="MaxSide"/>.</summary>
    public int height = 256;

    /// <summary>Makes a render texture of the given size (held to 1 to <see cref="MaxSide"/>).</summary>
    public static RenderTexture Create(string name, int width, int height)
    {
        var t = new RenderTexture { Name = name, width = width, height = height };
        t.OnAfterLoad();
        return t;
    }

    IEnumerable<(string Field, string Problem)> IAuthoredCheck.CheckAuthored()
    {
        if (width is < 1 or > MaxSide) yield return (nameof(width), $"{width} is outside 1 to {MaxSide}; expected a width in pixels such as 256");
        if (height is < 1 or > MaxSide) yield return (nameof(height), $"{height} is outside 1 to {MaxSide}; expected a height in pixels such as 256");
    }

    /// <inheritdoc/>
    protected internal override void OnAfterLoad()
    {
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
        {
            Log.Error($"RenderTexture '{Name}' ({AssetPath}): size {width} x {height} is outside 1 to {MaxSide}; it is held at the bounds");
            width = Math.Clamp(width, 1, MaxSide);
            height = Math.Clamp(height, 1, MaxSide);
        }
        Width = width;
        Height = height;
    }
}
