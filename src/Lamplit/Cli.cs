using System.CommandLine;
using System.CommandLine.Parsing;
using Lamplit.Engine;

namespace Lamplit;

/// <summary>
/// The command line of the lamplit program:
/// <c>lamplit [--content DIR] [--scene NAME] [--data-dir DIR] [--headless] [--frames N] [--input FILE] [--log FILE] [--audio-log FILE] [--screenshot FILE] [--timings]</c>
/// runs the game; <c>lamplit content guids [--content DIR] [--check]</c> fills in missing guids;
/// <c>lamplit content export-csv [--content DIR] [--out DIR] [--scene NAME]...</c> writes the translators' CSV files;
/// <c>lamplit content check [--content DIR] [--scene NAME]...</c> reports faults of the whole content.
/// Mistakes (a bad flag, a missing folder, a faulty file) print one line starting "lamplit: " and a usage hint to
/// standard error and give exit code 2; a run that fails otherwise gives 1.
/// </summary>
public static class Cli
{
    /// <summary>Exit code for a mistake on the command line or in the files it names.</summary>
    public const int UsageError = 2;

    private const string Hint = "Run 'lamplit --help' for usage.";

    /// <summary>
    /// Parses <paramref name="args"/> and runs what they ask for; returns the exit code. Content files may name the
    /// classes of <paramref name="types"/> (the game's when null; tests add their own probes).
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, ContentTypeCatalogue? types = null)
    {
        // The game's classes are looked up, and the YAML reader and the save records' serializer are run once, on
        // workers meanwhile: the command line is read, the data folder taken and the session opened before the
        // content library needs them (and the serializer waits for a save or a continued game).
        if (types is null) _ = Task.Run(() => GameSession.ContentTypes);
        _ = Task.Run(ContentLibrary.WarmUp);
        _ = Task.Run(GameSession.WarmUpSaves);
        var root = Build(stdout, stderr, types);
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            stderr.WriteLine($"lamplit: {parse.Errors[0].Message}");
            stderr.WriteLine(Hint);
            return UsageError;
        }
        try
        {
            return parse.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
        }
        catch (UserError e)
        {
            stderr.WriteLine($"lamplit: {e.Message}");
            stderr.WriteLine(Hint);
            return UsageError;
        }
    }

    private static RootCommand Build(TextWriter stdout, TextWriter stderr, ContentTypeCatalogue? given)
    {
        ContentTypeCatalogue types() => given ?? GameSession.ContentTypes;
        var content = new Option<string?>("--content") { Description = "The content folder (default: the repository's content/ folder).", HelpName = "DIR" };
        var scene = new Option<string>("--scene") { Description = "The scene to start, from content/scenes/NAME.yaml.", HelpName = "NAME", DefaultValueFactory = _ => "Main" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Where saves and options are kept (default: $XDG_DATA_HOME/Lamplit or ~/.local/share/Lamplit).", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as possible, with a fixed 1/60 s frame." };
        var frames = new Option<long?>("--frames") { Description = $"Stop after N frames (headless default: {RunOptions.DefaultHeadlessFrames}; in a window: until closed).", HelpName = "N", CustomParser = ParseFrames };
        var input = new Option<string?>("--input") { Description = "Scripted input, one event a line: \"frame action arguments\" (see README).", HelpName = "FILE" };
        var log = new Option<string?>("--log") { Description = "Write every log entry to FILE, one line each: \"frame level text\".", HelpName = "FILE" };
        var audioLog = new Option<string?>("--audio-log") { Description = "Write every sound the game plays, stops or changes to FILE, one tab-separated line each: \"frame time event source clip volume pitch loop scale\".", HelpName = "FILE" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save an image of the last frame to FILE (PNG).", HelpName = "FILE" };
        var timings = new Option<bool>("--timings") { Description = "Print when each start-up stage ended, from the process start (the program reached, the game session open, the scene loaded, the window open, the first frame drawn)." };

        var root = new RootCommand("Lamplit runs \"The Dark Lamp\", a 3D point-and-click investigation game.")
        {
            content, scene, dataDir, headless, frames, input, log, audioLog, screenshot, timings,
        };
        root.SetAction(p => GameRun.Run(new RunOptions
        {
            ContentDir = p.GetValue(content),
            Scene = p.GetValue(scene) ?? "Main",
            DataDir = p.GetValue(dataDir),
            Headless = p.GetValue(headless),
            Frames = p.GetValue(frames),
            InputFile = p.GetValue(input),
            LogFile = p.GetValue(log),
            AudioLogFile = p.GetValue(audioLog),
            ScreenshotFile = p.GetValue(screenshot),
            Timings = p.GetValue(timings),
            ContentTypes = given,
        }, stdout, stderr));

        var guidContent = new Option<string?>("--content") { Description = "The content folder (default: the repository's content/ folder).", HelpName = "DIR" };
        var check = new Option<bool>("--check") { Description = "Only report missing, duplicated and malformed guids; change no file (exit 1 if any)." };
        var guids = new Command("guids", "Write a new guid into every asset or component of the content that lacks one, and report duplicates.") { guidContent, check };
        guids.SetAction(p => Guids(p.GetValue(guidContent), p.GetValue(check), types(), stdout));
        var exportContent = new Option<string?>("--content") { Description = "The content folder (default: the repository's content/ folder).", HelpName = "DIR" };
        var exportOut = new Option<string?>("--out") { Description = "The folder the files are written into (default: the working directory).", HelpName = "DIR" };
        var exportScenes = new Option<string[]>("--scene") { Description = "A scene to load for its exporters and talk lines (repeatable; default: Main).", HelpName = "NAME", AllowMultipleArgumentsPerToken = false };
        var export = new Command("export-csv", "Write the translators' CSV files (events, items, memos, talk lines) with the exporters of the scene.") { exportContent, exportOut, exportScenes };
        export.SetAction(p => CsvExportCommand.Run(p.GetValue(exportContent), p.GetValue(exportOut), p.GetValue(exportScenes) ?? [], types(), stdout, stderr));
        var checkContent = new Option<string?>("--content") { Description = "The content folder (default: the repository's content/ folder).", HelpName = "DIR" };
        var checkScenes = new Option<string[]>("--scene") { Description = "A scene to check (repeatable; default: every scene in scenes/).", HelpName = "NAME", AllowMultipleArgumentsPerToken = false };
        var checkCmd = new Command("check", "Check the whole content: what the loader refuses, guids, translation rows, talk messages, events nothing moves, items never given, talk lines too long for the window. Exit 1 on any error.") { checkContent, checkScenes };
        checkCmd.SetAction(p => ContentCheckCommand.Run(p.GetValue(checkContent), p.GetValue(checkScenes) ?? [], types(), stdout));
        var contentCmd = new Command("content", "Commands on the content folder.") { guids, export, checkCmd };
        root.Add(contentCmd);
        return root;
    }

    private static long? ParseFrames(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        if (long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1) return n;
        r.AddError($"--frames takes a whole number of frames, 1 or more; got '{text}'");
        return null;
    }

    private static int Guids(string? contentDir, bool check, ContentTypeCatalogue types, TextWriter stdout)
    {
        string dir = GameRun.ResolveContent(contentDir);
        var report = GuidFiller.Run(dir, write: !check, types);
        stdout.Write(report.ToText());
        if (report.HasProblems) return 1;
        return check && report.Inserted.Count > 0 ? 1 : 0;
    }
}
