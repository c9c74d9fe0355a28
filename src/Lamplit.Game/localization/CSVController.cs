using System.Text;

namespace MyCommands;

/// <summary>Writes and unescapes the rows of translation files.</summary>
public static class CSVController
{
    /// <summary>The escape a line break inside a text is written as.</summary>
    public const string LineFeedEscape = "<LF>";

    /// <summary>
    /// Writes the rows to <paramref name="fileName"/> as UTF-8 with a byte-order mark, one row a line ended by the
    /// platform's line terminator, every line break inside a row written as "&lt;LF&gt;" (a carriage return before
    /// a line break is dropped with it). An existing file is replaced only once the new one is complete: a failed
    /// write leaves the old file (or none) and no partial file, and throws the input/output error.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void exportCSV(string fileName, List<string> line)
    {
        var path = Path.GetFullPath(fileName);
        var folder = Path.GetDirectoryName(path) ?? ".";
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true)))
            {
                foreach (var row in line)
                {
                    writer.Write((row ?? "").Replace("\r\n", "\n").Replace("\n", LineFeedEscape));
                    writer.Write(Environment.NewLine);
                }
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The text with every "&lt;LF&gt;" turned back into a line break (what the translation table reads).</summary>
    public static string newLineReplace(string _line) => _line.Replace(LineFeedEscape, "\n");
}
