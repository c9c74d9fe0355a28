/// <summary>
/// A scene behaviour that writes a translation file (the format <see cref="CSVImporter"/> reads) from
/// authored texts. An authoring tool: <c>lamplit content export-csv</c> runs every exporter of a scene.
/// </summary>
public class CSVExporterBase : Behaviour
{
    /// <summary>The file to write, relative to the working directory (the export command's output folder).</summary>
    public string fileName = "";

    /// <summary>Writes the file; the base writes nothing.</summary>
    public virtual void exportCSV() { }

    /// <summary>The seven fields joined with commas, a null text as the empty string; nothing is quoted.</summary>
    public string createLine(string? a, string? b, string? c, string? d, string? e, string? f, string? g) =>
        string.Join(",", a ?? "", b ?? "", c ?? "", d ?? "", e ?? "", f ?? "", g ?? "");

    /// <summary>The header row every export starts with.</summary>
    protected string headerLine() => createLine("memo1", "memo2", "id", "data1", "data2", "data3", "data4");

    /// <summary>
    /// Warns about a text the translation table cannot read back: a comma splits its row into more fields, so the
    /// texts after it are read from the wrong columns; a carriage return (not before a line feed) ends the row
    /// early, and the rest of it is lost. Names the owner and the field so the author can reword it.
    /// </summary>
    protected static void checkText(string owner, string field, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (text.Contains(','))
            Log.Warning($"CSV export: {owner}, field '{field}', has a comma: the translation table splits its row there and reads the texts after it from the wrong columns; reword it without a comma: \"{Shorten(text)}\"");
        if (text.Replace("\r\n", "\n").Contains('\r'))
            Log.Warning($"CSV export: {owner}, field '{field}', has a carriage return: the translation table ends the row there and loses the rest; use a line break instead: \"{Shorten(text)}\"");
    }

    /// <summary>How an asset is named in warnings: its name and its file.</summary>
    protected static string assetLabel(string kind, DataAsset asset) =>
        string.IsNullOrEmpty(asset.AssetPath) ? $"{kind} '{asset.Name}'" : $"{kind} '{asset.Name}' ({asset.AssetPath})";

    private static string Shorten(string text)
    {
        var one = text.Replace("\r", "\\r").Replace("\n", "\\n");
        return one.Length <= 60 ? one : one[..57] + "...";
    }
}
