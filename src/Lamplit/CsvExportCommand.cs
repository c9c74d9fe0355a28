/*
 * Loads all requested scenes into one session, so that a single TranslationExport run covers them
 * together. Paths written go to standard output, while log warnings and errors go to standard
 * error as they occur. Mistakes in the content leave as UserError, which Cli.Run turns into exit
 * code 2; a failed write returns 1.
 */
using Lamplit.Engine;

namespace Lamplit;

/// <summary>
/// <c>lamplit content export-csv</c>: loads the scenes (no frame is run, and saves and options go to a folder of
/// its own that is removed afterwards), then runs every CSV exporter in them, writing under the output folder.
/// </summary>
internal static class CsvExportCommand
{
    /// <summary>Exit code when a file cannot be written.</summary>
    public const int WriteFailed = 1;

    public static int Run(string? contentDir, string? outDir, IReadOnlyList<string> scenes, ContentTypeCatalogue types, TextWriter stdout, TextWriter stderr)
    {
        var content = GameRun.ResolveContent(contentDir);
        var output = Path.GetFullPath(outDir ?? Directory.GetCurrentDirectory());
        // Made before any scene loads, so a folder that cannot be created ends the command early.
        try { Directory.CreateDirectory(output); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"lamplit: cannot write into the output folder '{output}': {e.Message}");
            return WriteFailed;
        }

        var scratch = Path.Combine(Path.GetTempPath(), "lamplit-export-" + Guid.NewGuid().ToString("N"));
        // Raised by the log sink below and read after the export, so it must be declared outside
        // the session's options.
        int textWarnings = 0;
        try
        {
            var session = GameSession.Open(new GameSessionOptions
            {
                ContentDir = content,
                DataDir = scratch,
                Seed = 0,
                ContentTypes = types,
                Configure = runtime => runtime.Log.AddSink(entry =>
                {
                    if (entry.Level == LogLevel.Info) return;
                    // Other warnings are printed but not counted, since the closing line speaks
                    // only of texts that will not read back.
                    if (entry.Text.StartsWith("CSV export:", StringComparison.Ordinal)) textWarnings++;
                    stderr.WriteLine($"lamplit: {LogEntry.LevelName(entry.Level)}: {entry.Text}");
                }, "standard error"),
            });
            var names = scenes.Count > 0 ? scenes : ["Main"];
            foreach (var name in names)
            {
                try
                {
                    // The first scene goes through the session; later ones are added beside it, so
                    // their exporters are all present when the export runs.
                    if (session.Runtime.Scenes.Count == 0) session.LoadScene(name);
                    else session.Runtime.AddScene(session.Content.LoadScene(name, session.Runtime));
                }
                catch (ContentException e)
                {
                    // Only the first problem is shown in full: three problems end with "(and 2
                    // more)".
                    var more = e.Problems.Count > 1 ? $" (and {e.Problems.Count - 1} more)" : "";
                    throw new UserError($"cannot load scene '{name}': {e.Problems[0]}{more}");
                }
            }

            IReadOnlyList<string> written;
            // An InvalidOperationException counts as a mistake (exit 2), a disk or permission
            // failure as a failed write (exit 1).
            try { written = TranslationExport.Run(session.Runtime, output); }
            catch (InvalidOperationException e) { throw new UserError(e.Message); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"lamplit: the export stopped: {e.Message} (files written before it are complete; no partial file is left)");
                return WriteFailed;
            }
            foreach (var path in written) stdout.WriteLine($"lamplit: wrote {path}");
            // These warnings leave the exit code at 0, because the files were written.
            if (textWarnings > 0)
                stdout.WriteLine($"lamplit: {textWarnings} text{(textWarnings == 1 ? "" : "s")} will not read back whole (see the warnings); reword {(textWarnings == 1 ? "it" : "them")}");
            return 0;
        }
        finally
        {
            // A failed clean-up is ignored, so it cannot hide the result or a UserError being
            // thrown.
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
