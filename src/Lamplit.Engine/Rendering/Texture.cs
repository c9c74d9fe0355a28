namespace Lamplit.Engine;

/// <summary>
/// An image: loaded from a PNG file in content (<see cref="FilePath"/>) or made in code from RGBA pixels.
/// The backend uploads it when first drawn and again after <see cref="Version"/> changes.
/// </summary>
public class Texture : DataAsset
{
    /// <summary>The absolute path of the image file, or null for a texture made from pixels.</summary>
    public string? FilePath { get; set; }

    /// <summary>Width in pixels (0 until known for file textures).</summary>
    public int Width { get; set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; }

    /// <summary>RGBA8 pixels, row by row from the top, for textures made in code.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>The bytes of an image file held in memory (a PNG or JPEG inside a model), or null.</summary>
    public byte[]? EncodedData { get; private set; }

    /// <summary>The file type of <see cref="EncodedData"/> (".png", ".jpg").</summary>
    public string EncodedType { get; private set; } = "";

    /// <summary>Makes a texture from the bytes of an image file of type <paramref name="fileType"/> (".png", ".jpg").</summary>
    public static Texture FromEncoded(string name, byte[] data, string fileType, int width = 0, int height = 0) =>
        new() { Name = name, EncodedData = data, EncodedType = fileType, Width = width, Height = height };

    /// <summary>Whether the texture is sampled without smoothing (nearest pixel).</summary>
    public bool PointFilter { get; set; }

    /// <summary>Changes when the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Makes a texture from RGBA8 pixels.</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture '{name}': expected {width * height * 4} bytes, got {rgba.Length}");
        return new Texture { Name = name, Width = width, Height = height, Pixels = rgba };
    }

    /// <summary>Replaces the pixels (same size).</summary>
    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException($"texture '{Name}': expected {Width * Height * 4} bytes");
        Pixels = rgba;
        Version++;
    }
}
