using System.Runtime.CompilerServices;
using System.Text.Json;

/// <summary>
/// The typed layer over the save library that every save and load of the game goes through. bool, int, float
/// and string values are stored as they are; any other value (a record) as JSON text: one member per public
/// field, named as the field, in declaration order, enumerations as integers. The file name "" is the default file.
/// </summary>
public static class MySaveStore<T>
{
    private static readonly bool direct =
        typeof(T) == typeof(bool) || typeof(T) == typeof(int) || typeof(T) == typeof(float) || typeof(T) == typeof(string);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Save(string _key, T _t, string _fileName)
    {
        // While the save manager takes a snapshot, records are kept for its thread instead of written here.
        // That path is the one a save request runs per record on the frame thread, so it is kept small enough
        // to be inlined into the walks of the content assets.
        if (SaveCapture.Current is { } capture) capture.Add(_key, _t, _fileName);
        else SaveNow(_key, _t, _fileName);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SaveNow(string _key, T _t, string _fileName)
    {
        var library = Library();
        if (library is null) return;
        SaveValue value;
        try { value = ToValue(_t); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"save of key '{_key}' failed: {typeof(T).Name} cannot be written as JSON ({e.Message})");
            return;
        }
        library.SaveAll([new(_key, value)], _fileName);
    }

    public static T? Load(string _key, string _fileName)
    {
        if (!checkKey(_key, _fileName))
        {
            Log.Error("not found load key:" + _key);
            return default;
        }
        return TryLoad(_key, _fileName, out var value) ? value : default;
    }

    /// <summary>
    /// Reads the value under the key. False when the key is missing (quietly) or its value cannot be read as a
    /// <typeparamref name="T"/> (with an error naming the key and the file).
    /// </summary>
    public static bool TryLoad(string _key, string _fileName, out T value)
    {
        value = default!;
        var library = Library();
        if (library is null || !library.TryLoad(_key, out var stored, _fileName)) return false;
        string where = $"save record '{_key}' in '{FileLabel(library, _fileName)}'";
        if (direct)
        {
            var expected = typeof(T) == typeof(bool) ? SaveValueKind.Bool
                : typeof(T) == typeof(int) ? SaveValueKind.Int
                : typeof(T) == typeof(float) ? SaveValueKind.Float
                : SaveValueKind.String;
            if (stored.Kind != expected)
            {
                Log.Error($"{where} holds a value of type {SaveValue.KindName(stored.Kind)}, not {SaveValue.KindName(expected)}");
                return false;
            }
            value = expected switch
            {
                SaveValueKind.Bool => (T)(object)stored.AsBool,
                SaveValueKind.Int => (T)(object)stored.AsInt,
                SaveValueKind.Float => (T)(object)stored.AsFloat,
                _ => (T)(object)stored.AsString,
            };
            return true;
        }
        if (stored.Kind != SaveValueKind.String)
        {
            Log.Error($"{where} holds a value of type {SaveValue.KindName(stored.Kind)}, not the JSON text of a {typeof(T).Name}");
            return false;
        }
        try
        {
            var parsed = JsonSerializer.Deserialize<T>(stored.AsString, SaveRecordJson.Options);
            if (parsed is null)
            {
                Log.Error($"{where} is null, not a {typeof(T).Name}");
                return false;
            }
            value = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error($"{where} is not the JSON text of a {typeof(T).Name}: {e.Message}");
            return false;
        }
    }

    public static bool checkKey(string _key, string _fileName)
    {
        var library = Library();
        return library is not null && library.FileExists(_fileName) && library.KeyExists(_key, _fileName);
    }

    /// <summary>The stored form of a value: itself for bool, int, float and string, else its JSON text.</summary>
    internal static SaveValue ToValue(T t)
    {
        if (typeof(T) == typeof(bool)) return SaveValue.Of((bool)(object)t!);
        if (typeof(T) == typeof(int)) return SaveValue.Of((int)(object)t!);
        if (typeof(T) == typeof(float)) return SaveValue.Of((float)(object)t!);
        if (typeof(T) == typeof(string)) return SaveValue.Of((string?)(object?)t);
        return SaveValue.Of(JsonSerializer.Serialize(t, SaveRecordJson.Options));
    }

    /// <summary>The save library of the current runtime (null, with an error, when no game is running).</summary>
    internal static SaveLibrary? Library()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is not null) return SaveLibrary.For(runtime);
        Log.Error("save store used with no game running");
        return null;
    }

    private static string FileLabel(SaveLibrary library, string fileName)
    {
        try { return library.PathOf(fileName); }
        catch (ArgumentException) { return fileName; }
    }
}
