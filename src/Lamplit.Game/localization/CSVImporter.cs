using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;

/// <summary>
/// The translation table: rows of the CSV files in <see cref="folder"/> (under the game-data folder), keyed by the
/// guid of the text's owner. Filled when the single instance is created; later lookups only read it. The files are
/// those of the language chosen on the scene's <see cref="OptionLanguage"/>, when it has one (see
/// <see cref="OptionLanguage.FolderFor"/>); a scene load after the choice changed fills the table again from the
/// new language's folder, and has the font bundle on the same object load that language's fonts.
/// </summary>
/// <remarks>
/// File format: UTF-8 (a leading byte-order mark is skipped), one row a line (LF, CR LF or CR), every comma
/// separates two fields, no quoting. Fields: memo1, memo2, id, data1..data4; more are ignored, with a warning
/// naming the file and line (a comma in a text cuts it there). A line whose first
/// field is "memo1" is a header wherever it stands. "&lt;LF&gt;" in a data field is a line feed.
/// </remarks>
public class CSVImporter : SingletonBehaviour<CSVImporter>
{
    /// <summary>How many short lines of one file are named one by one before the rest are only counted.</summary>
    internal const int ShortLineReportLimit = 20;

    /// <summary>The largest translation file read.</summary>
    internal const long MaxFileBytes = 256L << 20;

    private const int FieldCount = 7;
    private const int TextCount = 4;

    public Dictionary<string, string[]> dic = new();
    public string folder = "Translation";
    public string[] fileNames = [];

    /// <summary>The folder the table was last read from.</summary>
    public string loadedFolder { get; private set; } = "";

    public override bool dontDestroy => true;

    protected override void OnCreate()
    {
        // The copy a newly loaded scene brings goes again at once; it tells the kept table that a scene has loaded.
        if (instance is { } kept && kept.Alive() && kept != this) kept.sceneLoaded();
        base.OnCreate();
    }

    protected override void customInit()
    {
        RestoreLanguage();
        importCSV();
    }

    // The scene's language option (on an options screen, shown or not) restores the stored choice, if not made yet.
    private void RestoreLanguage() => Runtime.FindFirstObjectOfType<OptionLanguage>(includeInactive: true)?.restore();

    /// <summary>
    /// A scene has loaded: when the chosen language reads another folder than the table holds, the table is
    /// emptied and read again from there, and the font bundles on this object load that folder's fonts.
    /// </summary>
    internal void sceneLoaded()
    {
        RestoreLanguage();
        if (OptionLanguage.FolderFor(Runtime, folder ?? "") == loadedFolder) return;
        dic = new();
        importCSV();
        foreach (var fonts in SceneObject.GetComponents<FontBundleLoader>()) fonts.reload();
    }

    /// <summary>Reads every file of <see cref="fileNames"/>, in order, into <see cref="dic"/>; an id already present keeps its first row.</summary>
    public void importCSV()
    {
        if (fileNames is null) return;
        string folder = OptionLanguage.FolderFor(Runtime, this.folder ?? "");
        loadedFolder = folder;
        foreach (var name in fileNames)
        {
            string path = Runtime.GameDataPath + "/" + folder + "/" + name;
            Log.Info("hoge:" + path);
            // Only a plain file inside the game-data folder is read: no climbing out of it, no link that leads out,
            // no pipe or device (which would hang or never end).
            string? file = GameDataFile(Runtime.GameDataPath, Path.Combine(folder, name ?? ""), out bool missing, out string refusal);
            if (file is null)
            {
                if (missing) Log.Error("! csv not found !:" + name);
                else Log.Error($"csv refused, skipped:{name}: {refusal}");
                continue;
            }
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
                if (stream.Length > MaxFileBytes)
                {
                    Log.Error($"csv is larger than {MaxFileBytes >> 20} MiB, skipped:{name}");
                    continue;
                }
                ReadRows(stream, name ?? "", dic);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
            {
                Log.Error($"csv could not be read, skipped:{name}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The real path of <paramref name="relative"/> under the game-data folder when it is a plain file inside that
    /// folder; else null, with <paramref name="missing"/> true when nothing is there and otherwise the reason.
    /// </summary>
    internal static string? GameDataFile(string gameData, string relative, out bool missing, out string refusal)
    {
        missing = false;
        refusal = "";
        string full;
        try { full = Path.GetFullPath(Path.Combine(gameData, relative)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            refusal = $"'{relative}' is not a valid path ({e.Message})";
            return null;
        }
        switch (SafeFiles.CheckRegularInside(full, gameData, out var real, out var detail))
        {
            case FileRefusal.None: return real;
            case FileRefusal.Missing or FileRefusal.Folder: missing = true; return null;
            case FileRefusal.Outside: refusal = $"'{relative}' is outside the game-data folder; expected a path inside it"; return null;
            case FileRefusal.LinkLeaves: refusal = $"'{relative}' is a symbolic link (or passes one) that leads out of the game-data folder"; return null;
            case FileRefusal.Special: refusal = $"'{relative}' is not a plain file (a pipe, device or socket)"; return null;
            default: refusal = detail; return null;
        }
    }

    /// <summary>
    /// The text of column <paramref name="_subscript"/> (0 to 3) of the row whose id is <paramref name="_guid"/>,
    /// even when empty; <paramref name="_defaultValue"/> when there is no such row or column.
    /// </summary>
    public string getValue(string _guid, int _subscript, string _defaultValue)
    {
        Log.Info("csv get 1");
        if (_guid is null || !dic.TryGetValue(_guid, out var texts) || (uint)_subscript >= (uint)texts.Length)
            return _defaultValue;
        Log.Info("csv get 2");
        return texts[_subscript];
    }

    /// <summary>
    /// Adds the rows of one file to <paramref name="table"/>. A file that is not valid UTF-8 adds nothing; a line
    /// with fewer than seven fields is skipped with a warning naming the file and line.
    /// </summary>
    /// <remarks>
    /// The file is read twice through a small buffer, first to check the encoding and then to take the rows, so
    /// that a fault late in a file leaves the table as it was and no file-sized buffer is ever held.
    /// </remarks>
    internal static void ReadRows(Stream stream, string fileName, Dictionary<string, string[]> table, int bufferSize = 1 << 16)
    {
        using (var check = new LineChunkReader(stream, bufferSize))
        {
            int line = 1;
            while (check.Next(out var chunk))
            {
                if (!Utf8.IsValid(chunk))
                {
                    Log.Error($"csv is not valid UTF-8, skipped:{fileName} (line {line + FirstInvalidLine(chunk) - 1})");
                    return;
                }
                line += CountLines(chunk);
            }
        }
        if (!stream.CanSeek) return;
        stream.Position = 0;
        using var rows = new LineChunkReader(stream, bufferSize);
        var state = new ParseState();
        while (rows.Next(out var chunk)) ReadLines(chunk, fileName, table, ref state);
        if (state.shortLines > ShortLineReportLimit)
            Log.Warning($"csv lines skipped:{fileName}: {state.shortLines - ShortLineReportLimit} more lines with fewer than {FieldCount} fields");
        if (state.longLines > ShortLineReportLimit)
            Log.Warning($"csv lines cut:{fileName}: {state.longLines - ShortLineReportLimit} more lines with more than {FieldCount} fields");
    }

    private struct ParseState
    {
        public int lineNumber, shortLines, longLines;
    }

    /// <summary>Takes the rows of whole lines (the text ends at a line end, or at the end of the file).</summary>
    private static void ReadLines(ReadOnlySpan<byte> text, string fileName, Dictionary<string, string[]> table, ref ParseState state)
    {
        // Field bounds: starts[i] .. starts[i + 1] - 1 is field i.
        Span<int> starts = stackalloc int[FieldCount + 1];
        while (!text.IsEmpty)
        {
            state.lineNumber++;
            int end = text.IndexOfAny((byte)'\n', (byte)'\r');
            ReadOnlySpan<byte> line;
            if (end < 0) { line = text; text = default; }
            else
            {
                line = text[..end];
                int next = end + 1;
                if (text[end] == '\r' && next < text.Length && text[next] == '\n') next++;
                text = text[next..];
            }
            if (line.IsEmpty) continue;

            starts[0] = 0;
            int fields = 1, pos = 0;
            while (fields <= FieldCount)
            {
                int comma = line[pos..].IndexOf((byte)',');
                if (comma < 0) break;
                pos += comma + 1;
                starts[fields++] = pos;
            }
            if (fields <= FieldCount) starts[fields] = line.Length + 1;

            if (line[..(starts[1] - 1)].SequenceEqual("memo1"u8)) continue;
            if (fields < FieldCount)
            {
                if (++state.shortLines <= ShortLineReportLimit)
                    Log.Warning($"csv line skipped:{fileName}:{state.lineNumber}: {fields} fields, {FieldCount} expected");
                continue;
            }

            if (fields > FieldCount && ++state.longLines <= ShortLineReportLimit)
                Log.Warning($"csv line cut:{fileName}:{state.lineNumber}: more than {FieldCount} fields, the text after the last of them is ignored; write the texts without commas (、 or ; read the same)");

            var id = Encoding.UTF8.GetString(Field(line, starts, 2));
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(table, id, out bool exists);
            if (exists) continue;
            var texts = new string[TextCount];
            for (int i = 0; i < TextCount; i++) texts[i] = Text(Field(line, starts, 3 + i));
            slot = texts;
        }
    }

    private static ReadOnlySpan<byte> Field(ReadOnlySpan<byte> line, ReadOnlySpan<int> starts, int i) =>
        line[starts[i]..(starts[i + 1] - 1)];

    // Exported files fill unused columns with "-": one shared string for each one-character text.
    private static readonly string[] oneCharTexts = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    private static string Text(ReadOnlySpan<byte> field)
    {
        if (field.IsEmpty) return "";
        if (field.Length == 1 && field[0] < 128) return oneCharTexts[field[0]];
        var s = Encoding.UTF8.GetString(field);
        return field.IndexOf("<LF>"u8) < 0 ? s : s.Replace("<LF>", "\n", StringComparison.Ordinal);
    }

    private static int CountLines(ReadOnlySpan<byte> text)
    {
        int n = text.Count((byte)'\n');
        int cr = text.IndexOf((byte)'\r');
        if (cr < 0) return n;
        for (int i = cr; i < text.Length; i++)
            if (text[i] == '\r' && (i + 1 == text.Length || text[i + 1] != '\n')) n++;
        return n;
    }

    private static int FirstInvalidLine(ReadOnlySpan<byte> text)
    {
        int line = 1;
        while (!text.IsEmpty)
        {
            var status = System.Text.Rune.DecodeFromUtf8(text, out _, out int used);
            if (status != System.Buffers.OperationStatus.Done) return line;
            if (text[0] == '\n' || (text[0] == '\r' && (text.Length == 1 || text[1] != '\n'))) line++;
            text = text[used..];
        }
        return line;
    }
}
