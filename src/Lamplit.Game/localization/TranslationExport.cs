/// <summary>
/// Runs every CSV exporter of the loaded scenes (hidden ones included, in scene order), each writing its file under
/// an output folder. What the <c>lamplit content export-csv</c> command does once the scenes are loaded.
/// </summary>
public static class TranslationExport
{
    /// <summary>
    /// Runs the exporters with their file names taken relative to <paramref name="outDir"/>; returns the full paths
    /// written, in order. Exporters that write no file are run too and not listed.
    /// </summary>
    /// <exception cref="InvalidOperationException">The loaded scenes have no exporter, or an exporter has no file name or one that leads out of the folder.</exception>
    /// <exception cref="IOException">A file cannot be written (the files written before it stay, complete).</exception>
    /// <exception cref="UnauthorizedAccessException">A file or the folder may not be written.</exception>
    public static IReadOnlyList<string> Run(Runtime runtime, string outDir)
    {
        var exporters = runtime.FindObjectsOfType<CSVExporterBase>(includeInactive: true);
        if (exporters.Count == 0)
            throw new InvalidOperationException("the scene has no CSV exporter (a component derived from CSVExporterBase); add an EventCSVExporter, ItemCSVExporter, MemoCSVExporter or TalkCSVExporter with a fileName");
        var written = new List<string>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var exporter in exporters)
        {
            if (!WritesAFile(exporter)) { exporter.exportCSV(); continue; }
            var where = exporter.SceneObject.Transform.Path;
            if (string.IsNullOrWhiteSpace(exporter.fileName))
                throw new InvalidOperationException($"the {exporter.GetType().Name} on '{where}' has no fileName; give it the name of the file to write");
            var path = Path.GetFullPath(Path.Combine(outDir, exporter.fileName));
            // An authored name never writes outside the output folder: not by climbing out, not through a link.
            var realOut = SafeFiles.RealPath(outDir);
            var realFolder = SafeFiles.RealPath(Path.GetDirectoryName(path) ?? outDir);
            if (!SafeFiles.IsInside(path, Path.GetFullPath(outDir)) || !SafeFiles.IsInside(realFolder, realOut)
                || SafeFiles.KindOf(path) is FileKind.Link or FileKind.Special or FileKind.Folder)
                throw new InvalidOperationException($"the {exporter.GetType().Name} on '{where}' writes '{exporter.fileName}', which is not a plain file inside the output folder '{outDir}'; give it a file name inside that folder");
            if (seen.TryGetValue(path, out var other))
                throw new InvalidOperationException($"the {exporter.GetType().Name} on '{where}' writes '{exporter.fileName}', which '{other}' writes too; give one of them another fileName");
            seen[path] = where;
            var authored = exporter.fileName;
            exporter.fileName = path;
            try { exporter.exportCSV(); }
            finally { exporter.fileName = authored; }
            written.Add(path);
        }
        return written;
    }

    // The exporters that only inherit or override the base's empty export write nothing.
    private static bool WritesAFile(CSVExporterBase e) => e is not (MyCommands.ObjectCSVExporter or MyCommands.UICSVExporter) && e.GetType() != typeof(CSVExporterBase);
}
