/*
 * Reads a model file, finds its glTF JSON and follows the file references in it, throwing a
 * ContentException at the first fault and returning nothing when all pass. Check loads the bytes
 * and either takes them whole as JSON or has GlbJson cut the JSON chunk out of the binary
 * container. CheckUris then walks the buffers, and after them the images, handing each URI that is
 * not embedded to CheckFile, which resolves it against the model's folder and looks at the disk.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Lamplit.Engine;

/// <summary>
/// Checks the files a glTF model names before it is read: each buffer and image URI that is not embedded data
/// must be a relative path to a file beside the model or below it. A .glb file must be as long as its header says.
/// </summary>
internal static class GltfReferences
{
    public static void Check(string name, string fullPath)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(fullPath); }
        catch (IOException e) { throw new ContentException(name, 0, 0, $"cannot read the model: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new ContentException(name, 0, 0, $"cannot read the model: {e.Message}"); }

        ReadOnlySpan<byte> json = bytes;
        // The leading bytes decide the form, not the extension: a file named .gltf that starts
        // with the signature is read as binary too. The length test keeps the indexing in range
        // for tiny files.
        if (bytes.Length >= 4 && bytes[0] == (byte)'g' && bytes[1] == (byte)'l' && bytes[2] == (byte)'T' && bytes[3] == (byte)'F')
            json = GlbJson(name, bytes);
        else if (fullPath.EndsWith(".glb", StringComparison.OrdinalIgnoreCase))
            throw new ContentException(name, 0, 0, "the file does not start with the binary glTF signature 'glTF'; expected a .glb file as a modelling tool writes it");

        JsonDocument doc;
        try { doc = JsonDocument.Parse(json.ToArray()); }
        catch (JsonException e)
        {
            throw new ContentException(name, 0, 0, $"the glTF JSON is damaged ({e.Message.ReplaceLineEndings(" ")}); expected a complete glTF 2.0 file");
        }
        using (doc)
        {
            // TryGetProperty throws InvalidOperationException on anything but an object, so a root
            // such as [] must be refused here.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ContentException(name, 0, 0, "the glTF JSON is not an object; expected a glTF 2.0 file");
            // Made absolute so that CheckFile can compare it, as a text prefix, with resolved
            // paths.
            var dir = Path.GetDirectoryName(Path.GetFullPath(fullPath))!;
            CheckUris(name, dir, doc.RootElement, "buffers");
            CheckUris(name, dir, doc.RootElement, "images");
        }
    }

    private static ReadOnlySpan<byte> GlbJson(string name, byte[] b)
    {
        // 20 bytes are the 12-byte header plus the chunk's own length and type, 4 bytes each;
        // every fixed-offset read below depends on this.
        if (b.Length < 20) throw new ContentException(name, 0, 0, $"the .glb file is truncated ({b.Length} bytes); expected a 12-byte header and a JSON chunk");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4));
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(8));
        if (version != 2) throw new ContentException(name, 0, 0, $"the .glb file is glTF version {version}; expected version 2");
        // Only a header length beyond the file's end is refused; a shorter one passes.
        if (length > b.Length) throw new ContentException(name, 0, 0, $"the .glb file is truncated: its header says {length} bytes, the file has {b.Length}");
        uint chunk = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(12));
        uint type = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        if (type != 0x4E4F534A) throw new ContentException(name, 0, 0, "the .glb file's first chunk is not JSON; expected the JSON chunk first");
        // Widened to long because uint addition would wrap: 4294967290 + 20 would give 14 and
        // pass. Passing also means the chunk length fits the int cast below.
        if (20 + (long)chunk > b.Length) throw new ContentException(name, 0, 0, $"the .glb file is truncated inside its JSON chunk ({chunk} bytes announced)");
        return b.AsSpan(20, (int)chunk);
    }

    private static void CheckUris(string name, string dir, JsonElement root, string list)
    {
        if (!root.TryGetProperty(list, out var items) || items.ValueKind != JsonValueKind.Array) return;
        int i = 0;
        foreach (var item in items.EnumerateArray())
        {
            // Entries without a string uri are skipped but still counted, so the index in a
            // message is the entry's place in the JSON array.
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("uri", out var u) && u.ValueKind == JsonValueKind.String)
            {
                var uri = u.GetString()!;
                // Unescaped before the checks, so "my%20mesh.bin" is looked up as "my mesh.bin"
                // and "%2e%2e/" is judged as "../".
                if (!uri.StartsWith("data:", StringComparison.Ordinal)) CheckFile(name, dir, $"{list}[{i}]", Uri.UnescapeDataString(uri));
            }
            i++;
        }
    }

    private static void CheckFile(string name, string dir, string element, string uri)
    {
        if (uri.Contains("://", StringComparison.Ordinal) || Path.IsPathRooted(uri) || uri.StartsWith('/') || uri.StartsWith('\\'))
            throw new ContentException(name, 0, 0, $"{element} names '{uri}', which is not a path beside the model; expected a relative path or embedded data");
        var full = Path.GetFullPath(Path.Combine(dir, uri));
        // The separator matters: from /m/a, "../ab/x.bin" resolves to /m/ab/x.bin, which starts
        // with "/m/a" but not with "/m/a/".
        if (!full.StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentException(name, 0, 0, $"{element} names '{uri}', which leaves the model's folder; expected a file beside the model or below it");
        if (!File.Exists(full))
            throw new ContentException(name, 0, 0, $"{element} names '{uri}', which is missing; expected the file beside the model (or the data embedded in it)");
        // The prefix test sees only path text, so links need this look at the file itself.
        if (SafeFiles.CheckRegularInside(full, dir, out _, out _) != FileRefusal.None)
            throw new ContentException(name, 0, 0, $"{element} names '{uri}', which is a symbolic link out of the model's folder or not a plain file; expected a file beside the model or below it");
    }
}
