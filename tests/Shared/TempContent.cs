using Lamplit.Engine;

namespace Lamplit.TestSupport;

/// <summary>A fresh content folder for one test; files written by content-relative path.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "lamplit-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public TempContent Write(string rel, string text)
    {
        var path = Path.Combine(Root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.Replace("\r\n", "\n"));
        return this;
    }

    public TempContent WriteBytes(string rel, byte[] bytes)
    {
        var path = Path.Combine(Root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public string Read(string rel) => File.ReadAllText(Path.Combine(Root, rel));

    /// <summary>The classes the folder's files may name: the engine's and those of the test assembly, unless set.</summary>
    public ContentTypeCatalogue Types { get; init; } = ContentTypeCatalogue.Of(typeof(TempContent).Assembly);

    public ContentLibrary Library() => new(Root, Types);

    /// <summary>Writes "scenes/NAME.yaml" and builds it.</summary>
    public Scene Scene(string text, string name = "test")
    {
        Write($"scenes/{name}.yaml", text);
        return Library().LoadScene(name);
    }

    /// <summary>A minimal PNG header (signature and IHDR) for the given size.</summary>
    public static byte[] Png(int w, int h)
    {
        var b = new byte[33];
        byte[] sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        sig.CopyTo(b, 0);
        b[11] = 13;
        "IHDR"u8.ToArray().CopyTo(b, 12);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        b[24] = 8; b[25] = 6;
        return b;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
