/*
 * Gathers findings about the whole content into one ContentCheckReport, which Run prints and turns
 * into the exit code. Check fills it in stages: guids first, then translation rows, then each
 * scene loaded in a session of its own. While a scene loads, a log sink turns warnings and errors
 * into findings, and the shared ContentRules then looks at the loaded scenes. Its Finish call
 * comes after the last scene because it judges what the scenes show together, and it measures
 * translations with the fonts FontsBeside finds.
 */
using System.Text.RegularExpressions;
using Lamplit.Engine;

namespace Lamplit;

/// <summary>
/// <c>lamplit content check</c>: loads every scene of the content folder (no frame is run; saves and options go to
/// a scratch folder removed afterwards) and reports what the loader refuses or warns about, the guids, the
/// translation files, and what only the whole content shows (see <see cref="ContentRules"/>). Exit 1 when any
/// finding is an error.
/// </summary>
internal static partial class ContentCheckCommand
{
    /// <summary>
    /// Differs from Cli.UsageError (2), which a missing content folder gives through the UserError
    /// from ResolveContent.
    /// </summary>
    public const int HasErrors = 1;

    [GeneratedRegex(@"^(?<file>[^\s:]+\.(yaml|csv)):(?<line>\d+):(?<col>\d+): (?<text>.*)$", RegexOptions.Singleline)]
    private static partial Regex PlacedText();

    public static int Run(string? contentDir, IReadOnlyList<string> scenes, ContentTypeCatalogue types, TextWriter stdout)
    {
        var content = GameRun.ResolveContent(contentDir);
        var report = Check(content, scenes, types);
        stdout.Write(report.ToText());
        return report.HasErrors ? HasErrors : 0;
    }

    /// <summary>Checks the content folder <paramref name="content"/>; every scene of scenes/ when <paramref name="scenes"/> is empty.</summary>
    public static ContentCheckReport Check(string content, IReadOnlyList<string> scenes, ContentTypeCatalogue types)
    {
        var report = new ContentCheckReport();
        // With write false no file changes; Inserted then lists the guids that are missing.
        var guids = GuidFiller.Run(content, write: false, types);
        // Each place gets its own error naming the others, so a guid used in three places gives
        // three findings.
        foreach (var d in guids.Duplicates)
            foreach (var p in d.Places)
                report.Error(new ContentPlace(p.File, p.Line, p.Column), $"guid {d.Guid} is used in {d.Places.Count} places ({string.Join(", ", d.Places.Where(q => q != p))} too); saves and translations would mix them up",
                    "give this one a fresh guid: delete the line and run 'lamplit content guids'");
        foreach (var v in guids.Invalid)
            report.Error(new ContentPlace(v.Place.File, v.Place.Line, v.Place.Column), $"{v.TypeName}.{v.Field} '{v.Value}' is not a valid guid",
                "delete the line and run 'lamplit content guids' to write a new one");
        // Only a warning here, whereas 'content guids --check' exits 1 for the same gap.
        foreach (var i in guids.Inserted)
            report.Warning(new ContentPlace(i.Place.File, i.Place.Line, i.Place.Column), $"{i.TypeName} has no {i.Field}", "run 'lamplit content guids'");
        foreach (var e in guids.Errors) report.Error(new ContentPlace(e.File, e.Line, e.Column), e.Message, "");

        var translations = TranslationRowCheck.Run(content, "Translation", report);

        var names = scenes.Count > 0 ? scenes : SceneNames(content);
        // One set of places and rules serves every scene, so Finish can judge them together.
        var places = new ContentPlaces();
        var rules = new ContentRules(places, report);
        var fonts = new Dictionary<string, IReadOnlyList<Font>>(StringComparer.Ordinal);
        var sessions = new List<string>();
        try
        {
            foreach (var name in names)
            {
                var scratch = Path.Combine(Path.GetTempPath(), "lamplit-check-" + Guid.NewGuid().ToString("N"));
                // Noted before the session opens, so the finally block removes the folder even
                // when opening or loading throws. A new folder for each scene keeps saves and
                // options from passing between them.
                sessions.Add(scratch);
                string sceneFile = $"scenes/{name}.yaml";
                var session = GameSession.Open(new GameSessionOptions
                {
                    ContentDir = content,
                    DataDir = scratch,
                    Seed = 0,
                    ContentTypes = types,
                    Configure = runtime => runtime.Log.AddSink(entry =>
                    {
                        if (entry.Level == LogLevel.Info) return;
                        var level = entry.Level == LogLevel.Error ? FindingLevel.Error : FindingLevel.Warning;
                        // An entry that names its own place is reported there; any other is pinned
                        // to the scene file at 0:0.
                        var m = PlacedText().Match(entry.Text);
                        if (m.Success)
                            report.Add(level, new ContentPlace(m.Groups["file"].Value, int.Parse(m.Groups["line"].Value), int.Parse(m.Groups["col"].Value)), m.Groups["text"].Value, "");
                        else report.Add(level, new ContentPlace(sceneFile, 0, 0), $"loading the scene logs: {entry.Text}", "");
                    }, "content check"),
                });
                session.Content.Places = places;
                try { session.LoadScene(name); }
                catch (ContentException e)
                {
                    // A scene that cannot load adds its problems and skips its rules, and the
                    // remaining scenes are still checked.
                    foreach (var p in e.Problems) report.Error(new ContentPlace(p.File, p.Line, p.Column), p.Message, "");
                    continue;
                }
                foreach (var scene in session.Runtime.Scenes) rules.CheckScene(scene, session.Runtime);
            }
            rules.Finish(translations, file => FontsBeside(content, file, fonts));
        }
        finally
        {
            foreach (var s in sessions)
            {
                // A folder that cannot be deleted is left behind, as an exception here would
                // replace the report or the error on its way out.
                try { if (Directory.Exists(s)) Directory.Delete(s, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        return report;
    }

    private static List<string> SceneNames(string content)
    {
        var dir = Path.Combine(content, "scenes");
        // Without a scenes folder no scene is loaded, but guids and translations are still
        // reported. Ordinal order keeps the findings in the same order on every file system.
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)).OrderBy(n => n, StringComparer.Ordinal).ToList();
    }

    // A translation file is measured with the fonts of the bundle beside it (Translation/ja/font for ja/talk.csv).
    private static IReadOnlyList<Font> FontsBeside(string content, string csvFile, Dictionary<string, IReadOnlyList<Font>> cache)
    {
        var dir = Path.GetDirectoryName(Path.Combine(content, csvFile)) ?? content;
        if (cache.TryGetValue(dir, out var list)) return list;
        var found = new List<Font>();
        var fontDir = Path.Combine(dir, "font");
        if (Directory.Exists(fontDir))
            foreach (var f in Directory.EnumerateFiles(fontDir).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal))
            {
                // An unreadable font is left out and the others still count.
                try { found.Add(Font.FromFile(f, content)); }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { }
            }
        // An empty list is cached too, so a folder without fonts is searched once for all its CSV
        // files.
        cache[dir] = found;
        return found;
    }
}
