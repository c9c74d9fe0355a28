using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Lamplit.Engine;

/// <summary>
/// Encodes and decodes the contents of one save file. The file is one UTF-8 JSON object:
/// <code>
/// {
///   "format": "lamplit-save",
///   "version": 1,
///   "entries": {
///     "some key": { "int": 3 },
///     "other key": { "string": "any text" },
///     "flag": { "bool": true },
///     "volume": { "float": 0.75 },
///     "odd": { "float": "NaN" }
///   }
/// }
/// </code>
/// Each entry is an object with exactly one member naming its type ("bool", "int", "float", "string").
/// Floats that JSON numbers cannot hold are written as the strings "NaN", "Infinity" and "-Infinity".
/// Entries keep the order in which their keys were first saved. A key appears once.
/// </summary>
internal static class SaveFileFormat
{
    internal const string FormatName = "lamplit-save";
    internal const int FormatVersion = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 8,
    };

    /// <summary>Writes the file contents for the given entries to <paramref name="stream"/>, a part at a time.</summary>
    internal static void Write(Stream stream, ReadOnlySpan<KeyValuePair<string, SaveValue>> entries)
    {
        using var w = new Utf8JsonWriter(stream, WriterOptions);
        w.WriteStartObject();
        w.WriteString("format", FormatName);
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("entries");
        for (int i = 0; i < entries.Length; i++)
        {
            var (key, value) = entries[i];
            w.WriteStartObject(key);
            var name = SaveValue.KindName(value.Kind);
            switch (value.Kind)
            {
                case SaveValueKind.Bool: w.WriteBoolean(name, value.AsBool); break;
                case SaveValueKind.Int: w.WriteNumber(name, value.AsInt); break;
                case SaveValueKind.Float:
                    float f = value.AsFloat;
                    if (float.IsFinite(f)) w.WriteNumber(name, f);
                    else w.WriteString(name, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                    break;
                default: w.WriteString(name, value.AsString); break;
            }
            w.WriteEndObject();
            // Hand the text to the stream now and then, so the writer's buffer stays small.
            if (w.BytesPending > 16 * 1024) w.Flush();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>Reads file bytes into <paramref name="into"/>. Throws <see cref="FormatException"/> saying what is wrong.</summary>
    internal static void Decode(ReadOnlyMemory<byte> bytes, Dictionary<string, SaveValue> into)
    {
        // A byte-order mark is not part of the JSON text; editors put one there.
        if (bytes.Span.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        if (bytes.Length == 0) throw new FormatException("the file is empty");
        if (!Utf8.IsValid(bytes.Span))
            throw new FormatException($"it is not valid UTF-8 text (at byte {FirstInvalidByte(bytes.Span)})");
        try
        {
            DecodeJson(bytes, into);
        }
        catch (InvalidOperationException e)
        {
            // Text the JSON reader accepts but cannot turn into a string: an escaped half of a surrogate pair.
            throw new FormatException("it holds text that cannot be decoded: " + e.Message);
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static int FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        int at = 0;
        while (at < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out int used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    private static void DecodeJson(ReadOnlyMemory<byte> bytes, Dictionary<string, SaveValue> into)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, ReaderOptions); }
        catch (JsonException e) { throw new FormatException("it is not valid JSON: " + e.Message); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not a JSON object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                throw new FormatException($"it has no \"format\": \"{FormatName}\" member");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v))
                throw new FormatException("it has no integer \"version\" member");
            if (v != FormatVersion)
                throw new FormatException($"its format version is {v}; this build reads version {FormatVersion}");
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw new FormatException("it has no \"entries\" object");
            foreach (var entry in entries.EnumerateObject())
            {
                var value = DecodeValue(entry);
                if (!into.TryAdd(entry.Name, value)) throw new FormatException($"the key \"{entry.Name}\" appears twice");
            }
        }
    }

    private static SaveValue DecodeValue(JsonProperty entry)
    {
        var e = entry.Value;
        string where = $"the entry \"{entry.Name}\"";
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
        JsonProperty? only = null;
        foreach (var p in e.EnumerateObject())
        {
            if (only is not null) throw new FormatException($"{where} has more than one member");
            only = p;
        }
        if (only is not { } m) throw new FormatException($"{where} is empty");
        var x = m.Value;
        switch (m.Name)
        {
            case "bool":
                if (x.ValueKind == JsonValueKind.True) return SaveValue.Of(true);
                if (x.ValueKind == JsonValueKind.False) return SaveValue.Of(false);
                break;
            case "int":
                if (x.ValueKind == JsonValueKind.Number && x.TryGetInt32(out int i)) return SaveValue.Of(i);
                break;
            case "float":
                if (x.ValueKind == JsonValueKind.Number && x.TryGetSingle(out float f) && float.IsFinite(f)) return SaveValue.Of(f);
                if (x.ValueKind == JsonValueKind.String)
                    switch (x.GetString())
                    {
                        case "NaN": return SaveValue.Of(float.NaN);
                        case "Infinity": return SaveValue.Of(float.PositiveInfinity);
                        case "-Infinity": return SaveValue.Of(float.NegativeInfinity);
                    }
                break;
            case "string":
                if (x.ValueKind == JsonValueKind.String) return SaveValue.Of(x.GetString());
                break;
            default:
                throw new FormatException($"{where} has the unknown type \"{m.Name}\"");
        }
        throw new FormatException($"{where} does not hold a valid {m.Name} value");
    }
}
