using System.Buffers;
using System.Globalization;

namespace Lamplit.Engine;

/// <summary>
/// Key-value save files in one folder: typed save and load of bool, 32-bit int, float and string values by key,
/// and key and file tests, on the default file (file name "") or on a named file in the same folder.
/// A save replaces the value of its keys and keeps the other keys of the file. Thread-safe: any thread may
/// use it; two threads never touch the same state at once.
/// </summary>
/// <remarks>
/// <para>On disk each file is one JSON object (see <see cref="SaveFileFormat"/> for the layout). A file is read
/// once, on first use, and kept in memory; every save writes the whole file again:</para>
/// <list type="number">
/// <item>the new contents go to "NAME.tmp", which is flushed to disk;</item>
/// <item>the current "NAME" (if any) is renamed to "NAME.old", replacing the version before it;</item>
/// <item>"NAME.tmp" is renamed to "NAME" and the folder is flushed.</item>
/// </list>
/// <para>So at every moment "NAME" is either missing or a whole file, and "NAME.old" holds the previous whole
/// file. Reading falls back to "NAME.old" when "NAME" is missing or unreadable. An unreadable file is reported
/// once as an error naming the file and the fault, renamed aside to "NAME.corrupt-TIME" (never deleted or
/// overwritten) and treated as empty, so the game starts. A file name that would leave the folder (a path
/// separator, "." or "..", a rooted path) or that ends with one of the library's own suffixes is refused with an
/// error. One library should own a folder at a time.</para>
/// <para>Memory is guarded by one lock; disk writes by a lock per file, outside the memory lock, so a thread
/// that only reads (a key test, a load) never waits for another thread's disk write.</para>
/// </remarks>
public sealed class SaveLibrary
{
    /// <summary>The name of the default file.</summary>
    public const string DefaultFileName = "save.svd";

    private const string TempSuffix = ".tmp";
    private const string OldSuffix = ".old";
    private const string CorruptMark = ".corrupt-";

    /// <summary>
    /// The longest file name, in UTF-8 bytes: file systems take 255, and the library adds at most
    /// ".old" + ".corrupt-YYYYMMDD-HHMMSS-NNN" (32 bytes) to the names of its own files.
    /// </summary>
    public const int MaxFileNameBytes = 255 - 32;

    /// <summary>A save file larger than this is not read (it cannot be one this library wrote for a game).</summary>
    public const long MaxFileBytes = 64L << 20;

    private readonly object gate = new();
    private readonly Dictionary<string, FileState> files = new(StringComparer.Ordinal);
    private readonly Logger? log;
    private readonly string configuredFolder;

    /// <summary>Creates a library over <paramref name="folder"/> (made on the first write). Errors go to <paramref name="log"/>, or to standard error.</summary>
    public SaveLibrary(string folder, Logger? log = null)
    {
        configuredFolder = folder;
        Folder = Path.GetFullPath(folder);
        this.log = log;
    }

    /// <summary>The full path of the save folder.</summary>
    public string Folder { get; }

    /// <summary>
    /// The library of a runtime, over its <see cref="Runtime.PersistentDataPath"/> (a new one when that path
    /// changes). Call it on the frame loop's thread; hand the result to other threads.
    /// </summary>
    public static SaveLibrary For(Runtime runtime)
    {
        var lib = runtime.GetStatic<SaveLibrary>();
        if (lib is null || !string.Equals(lib.configuredFolder, runtime.PersistentDataPath, StringComparison.Ordinal))
        {
            lib = new SaveLibrary(runtime.PersistentDataPath, runtime.Log);
            runtime.SetStatic(lib);
        }
        return lib;
    }

    // ----- saving -----

    /// <summary>Saves a bool under <paramref name="key"/>; true when it reached the disk.</summary>
    public bool Save(string key, bool value, string? file = "") => SaveOne(key, SaveValue.Of(value), file);

    /// <summary>Saves an int under <paramref name="key"/>; true when it reached the disk.</summary>
    public bool Save(string key, int value, string? file = "") => SaveOne(key, SaveValue.Of(value), file);

    /// <summary>Saves a float under <paramref name="key"/>; true when it reached the disk.</summary>
    public bool Save(string key, float value, string? file = "") => SaveOne(key, SaveValue.Of(value), file);

    /// <summary>Saves a string under <paramref name="key"/>; true when it reached the disk.</summary>
    public bool Save(string key, string value, string? file = "") => SaveOne(key, SaveValue.Of(value), file);

    private bool SaveOne(string key, SaveValue value, string? file) => SaveAll([new(key, value)], file);

    /// <summary>
    /// Saves many values in one write: the file on disk changes from its old contents to the new ones at once,
    /// never to a part of them. Entries with a null key, or with text that holds half of a surrogate pair, are skipped
    /// with an error. True when the write reached the disk.
    /// </summary>
    public bool SaveAll(IEnumerable<KeyValuePair<string, SaveValue>> entries, string? file = "")
    {
        if (!TryResolve(file, out var name)) return false;
        FileState st;
        KeyValuePair<string, SaveValue>[] snapshot;
        int count;
        long version;
        lock (gate)
        {
            st = StateOf(name);
            if (st.Blocked)
            {
                Report($"save file '{st.Path}' was not written: an unreadable file of that name could not be moved aside, and it is not overwritten");
                return false;
            }
            foreach (var (key, value) in entries)
            {
                if (key is null) { Report($"save file '{st.Path}': a value without a key was skipped"); continue; }
                if (!IsWholeText(key) || (value.Kind == SaveValueKind.String && !IsWholeText(value.AsString)))
                {
                    // Such text cannot be written as UTF-8; kept, it would stop every later write of the file.
                    Report($"save file '{st.Path}': the value of key '{key}' was skipped: its text holds half of a surrogate pair");
                    continue;
                }
                st.Entries[key] = value;
            }
            st.Exists = true;
            version = ++st.Version;
            count = st.Entries.Count;
            snapshot = ArrayPool<KeyValuePair<string, SaveValue>>.Shared.Rent(count);
            ((ICollection<KeyValuePair<string, SaveValue>>)st.Entries).CopyTo(snapshot, 0);
        }

        try
        {
            lock (st.Io)
            {
                // A later snapshot holds everything this one holds.
                if (st.WrittenVersion >= version) return true;
                try
                {
                    WriteFile(st, snapshot.AsSpan(0, count));
                    st.WrittenVersion = version;
                    return true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    Report($"save file '{st.Path}' could not be written: {e.Message}");
                    return false;
                }
            }
        }
        finally
        {
            ArrayPool<KeyValuePair<string, SaveValue>>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private void WriteFile(FileState st, ReadOnlySpan<KeyValuePair<string, SaveValue>> entries)
    {
        Directory.CreateDirectory(Folder);
        string tmp = st.Path + TempSuffix;
        // Whatever is at the temporary name (a file left by a crash, a link planted there) is taken away, never
        // written through: the new file is created afresh and only if nothing took the name meanwhile.
        switch (SafeFiles.KindOf(tmp))
        {
            case FileKind.Missing: break;
            case FileKind.Regular or FileKind.Link or FileKind.Special: File.Delete(tmp); break;
            default: throw new IOException($"'{tmp}' is a folder, where the library keeps a temporary file");
        }
        bool done = false;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 16 * 1024))
            {
                SaveFileFormat.Write(fs, entries);
                fs.Flush(flushToDisk: true);
            }
            if (SafeFiles.KindOf(st.Path) != FileKind.Missing) File.Move(st.Path, st.Path + OldSuffix, overwrite: true);
            File.Move(tmp, st.Path, overwrite: true);
            done = true;
        }
        finally
        {
            if (!done)
            {
                try { File.Delete(tmp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next write takes it away */ }
            }
        }
        FolderFlush.Flush(Folder);
    }

    /// <summary>False when <paramref name="s"/> holds a lone UTF-16 surrogate.</summary>
    private static bool IsWholeText(string s)
    {
        var span = s.AsSpan();
        int i = span.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0) return true;
        for (; i < span.Length; i++)
        {
            char c = span[i];
            if (char.IsHighSurrogate(c) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    // ----- loading and tests -----

    /// <summary>The bool under <paramref name="key"/>; false (with an error) when missing or of another type.</summary>
    public bool LoadBool(string key, string? file = "") => Load(key, SaveValueKind.Bool, file).AsBool;

    /// <summary>The int under <paramref name="key"/>; 0 (with an error) when missing or of another type.</summary>
    public int LoadInt(string key, string? file = "") => Load(key, SaveValueKind.Int, file).AsInt;

    /// <summary>The float under <paramref name="key"/>; 0 (with an error) when missing or of another type.</summary>
    public float LoadFloat(string key, string? file = "") => Load(key, SaveValueKind.Float, file).AsFloat;

    /// <summary>The string under <paramref name="key"/>; "" (with an error) when missing or of another type.</summary>
    public string LoadString(string key, string? file = "") => Load(key, SaveValueKind.String, file).AsString;

    private SaveValue Load(string key, SaveValueKind kind, string? file)
    {
        if (!TryResolve(file, out var name)) return default;
        SaveValue value;
        string path;
        lock (gate)
        {
            var st = StateOf(name);
            path = st.Path;
            if (key is null || !st.Entries.TryGetValue(key, out value))
            {
                Report($"save file '{path}' holds no key '{key}'");
                return default;
            }
        }
        if (value.Kind != kind)
        {
            Report($"save file '{path}': key '{key}' holds a value of type {SaveValue.KindName(value.Kind)}, not {SaveValue.KindName(kind)}");
            return default;
        }
        return value;
    }

    /// <summary>The value under <paramref name="key"/>, of whatever type; false when the file or key is missing.</summary>
    public bool TryLoad(string key, out SaveValue value, string? file = "")
    {
        value = default;
        if (key is null || !TryResolve(file, out var name)) return false;
        lock (gate) return StateOf(name).Entries.TryGetValue(key, out value);
    }

    /// <summary>True when the file exists and holds <paramref name="key"/> (read from disk or saved in this run).</summary>
    public bool KeyExists(string key, string? file = "")
    {
        if (key is null || !TryResolve(file, out var name)) return false;
        lock (gate) return StateOf(name).Entries.ContainsKey(key);
    }

    /// <summary>Every key the file holds, sorted (empty when the file is missing or its name is refused).</summary>
    public IReadOnlyList<string> Keys(string? file = "")
    {
        if (!TryResolve(file, out var name)) return [];
        lock (gate)
        {
            var keys = new List<string>(StateOf(name).Entries.Keys);
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>True when the file (or its previous version) was found readable, or something has been saved to it in this run.</summary>
    public bool FileExists(string? file = "")
    {
        if (!TryResolve(file, out var name)) return false;
        lock (gate) return StateOf(name).Exists;
    }

    /// <summary>The full path of a file of this library ("" is the default file). Throws <see cref="ArgumentException"/> for a refused name.</summary>
    public string PathOf(string? file = "")
    {
        string name = string.IsNullOrEmpty(file) ? DefaultFileName : file;
        if (CheckName(name) is { } why) throw new ArgumentException($"save file name '{file}' refused: {why}", nameof(file));
        return Path.Combine(Folder, name);
    }

    // ----- names -----

    private bool TryResolve(string? file, out string name)
    {
        name = string.IsNullOrEmpty(file) ? DefaultFileName : file;
        if (CheckName(name) is not { } why) return true;
        Report($"save file name '{file}' refused: {why}");
        return false;
    }

    /// <summary>Null when <paramref name="name"/> is a plain file name inside the folder, else why not.</summary>
    private string? CheckName(string name)
    {
        if (name is "." or "..") return "it names a folder, not a file";
        if (name.IndexOfAny(['/', '\\']) >= 0 || Path.IsPathRooted(name)) return "it would leave the save folder";
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Trim().Length == 0) return "it is not a valid file name";
        if (name.EndsWith(TempSuffix, StringComparison.OrdinalIgnoreCase) || name.EndsWith(OldSuffix, StringComparison.OrdinalIgnoreCase)
            || name.Contains(CorruptMark, StringComparison.OrdinalIgnoreCase) || name.Equals(DataFolderLock.FileName, StringComparison.OrdinalIgnoreCase))
            return "the save library keeps its own files under that name";
        int bytes = System.Text.Encoding.UTF8.GetByteCount(name);
        if (bytes > MaxFileNameBytes) return $"it is {bytes} bytes long; a save file name may have at most {MaxFileNameBytes}";
        var full = Path.GetFullPath(Path.Combine(Folder, name));
        if (!string.Equals(Path.GetDirectoryName(full), Folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            return "it would leave the save folder";
        return null;
    }

    // ----- reading files -----

    /// <summary>The state of a file, read from disk on first use. Call under <see cref="gate"/>.</summary>
    private FileState StateOf(string name)
    {
        if (files.TryGetValue(name, out var st)) return st;
        st = new FileState(Path.Combine(Folder, name));
        files.Add(name, st);
        string old = st.Path + OldSuffix;
        bool mainMissing = SafeFiles.KindOf(st.Path) == FileKind.Missing;
        if (TryRead(st.Path, st))
        {
            st.Exists = true;
            return st;
        }
        if (TryRead(old, st))
        {
            st.Exists = true;
            if (mainMissing)
                Warn($"save file '{st.Path}' is missing; its previous version '{old}' was loaded");
            else
                Warn($"save file '{st.Path}' could not be used; its previous version '{old}' was loaded");
        }
        return st;
    }

    /// <summary>Reads a file into the state. A missing file is false quietly; an unreadable one is reported and moved aside.</summary>
    private bool TryRead(string path, FileState st)
    {
        byte[] bytes;
        try
        {
            switch (SafeFiles.KindOf(path))
            {
                case FileKind.Missing: return false;
                case FileKind.Regular: break;
                case FileKind.Folder:
                    Report($"save file '{path}' is a folder; it is left as it is and that file is not written in this run");
                    st.Blocked = true;
                    return false;
                default:
                    // A link or a pipe is never read through (it could lead anywhere, or never end): it is moved aside.
                    SetAside(path, st, "it is not a plain file but a symbolic link, pipe or device");
                    return false;
            }
            bytes = SafeFiles.ReadRegular(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, st, "it could not be read: " + e.Message);
            return false;
        }
        var read = new Dictionary<string, SaveValue>(StringComparer.Ordinal);
        try
        {
            SaveFileFormat.Decode(bytes, read);
        }
        catch (FormatException e)
        {
            SetAside(path, st, e.Message);
            return false;
        }
        st.Entries.Clear();
        foreach (var kv in read) st.Entries.Add(kv.Key, kv.Value);
        return true;
    }

    private void SetAside(string path, FileState st, string fault)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 1000; n++)
        {
            string aside = path + CorruptMark + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                FolderFlush.Flush(Folder);
                Report($"save file '{path}' is unreadable ({fault}); it was moved to '{aside}' and the game goes on without it");
                return;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Another name was taken meanwhile; try the next.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report($"save file '{path}' is unreadable ({fault}) and could not be moved aside ({e.Message}); it is left as it is and not overwritten");
                st.Blocked = true;
                return;
            }
        }
        Report($"save file '{path}' is unreadable ({fault}) and no free name was found to move it aside; it is left as it is and not overwritten");
        st.Blocked = true;
    }

    private void Report(string text)
    {
        if (log is null) Console.Error.WriteLine("- error " + text);
        else log.Error(text);
    }

    private void Warn(string text)
    {
        if (log is null) Console.Error.WriteLine("- warning " + text);
        else log.Warning(text);
    }

    private sealed class FileState(string path)
    {
        public readonly string Path = path;
        public readonly Dictionary<string, SaveValue> Entries = new(StringComparer.Ordinal);
        public readonly object Io = new();
        public bool Exists;
        public bool Blocked;
        public long Version;
        public long WrittenVersion;
    }
}
