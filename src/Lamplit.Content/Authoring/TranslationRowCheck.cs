using System.Text;

namespace Lamplit.Engine;

/// <summary>
/// Checks the rows of translation CSV files as the translation table will split them: seven comma-separated
/// fields (memo1, memo2, id, data1 to data4). A text with a comma in it gives a row of more fields, and what
/// follows the comma would be cut off; a row of fewer is skipped by the table.
/// </summary>
public static class TranslationRowCheck
{
    public const int FieldCount = 7;

    /// <summary>
    /// Checks every ".csv" file under <paramref name="folder"/> (content-relative, such as "Translation") and
    /// returns each row's id and texts by file, for checks that need the texts.
    /// </summary>
    public static Dictionary<string, List<TranslationRow>> Run(string contentDir, string folder, ContentCheckReport report)
    {
        var result = new Dictionary<string, List<TranslationRow>>(StringComparer.Ordinal);
        var root = Path.Combine(contentDir, folder);
        if (!Directory.Exists(root)) return result;
        foreach (var full in Directory.EnumerateFiles(root, "*.csv", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(contentDir, full).Replace(Path.DirectorySeparatorChar, '/');
            string text;
            try { text = new UTF8Encoding(false, true).GetString(SafeFiles.ReadRegular(full, ContentLibrary.MaxTextFileBytes)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                report.Error(new ContentPlace(rel, 0, 0), $"the translation file cannot be read ({e.Message})", "save it as plain UTF-8 text");
                continue;
            }
            result[rel] = Rows(rel, text, report);
        }
        return result;
    }

    /// <summary>The rows of one file's text; faults go to <paramref name="report"/>.</summary>
    public static List<TranslationRow> Rows(string file, string text, ContentCheckReport report)
    {
        var rows = new List<TranslationRow>();
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var fields = line.Split(',');
            if (i == 0 && fields.Length >= 3 && fields[2] == "id") continue;
            if (fields.Length > FieldCount)
            {
                int column = 1 + line.Length - line.Split(',', FieldCount + 1)[FieldCount].Length - 1;
                report.Error(new ContentPlace(file, i + 1, column),
                    $"this row has {fields.Length} fields, more than the {FieldCount} the translation table reads; the text after the comma here would be lost",
                    "write the text without commas (a Japanese comma 、 or a semicolon reads the same)");
            }
            else if (fields.Length < FieldCount)
            {
                report.Error(new ContentPlace(file, i + 1, 1),
                    $"this row has {fields.Length} field(s); the translation table skips rows with fewer than {FieldCount}",
                    "write memo1,memo2,id,data1,data2,data3,data4 with '-' for an unused text");
                continue;
            }
            rows.Add(new TranslationRow(file, i + 1, fields[2], fields.Skip(3).Take(4).ToArray()));
        }
        return rows;
    }
}

/// <summary>One row of a translation file: its place, the id (an owner's guid) and its four texts.</summary>
public sealed record TranslationRow(string File, int Line, string Id, string[] Texts);
