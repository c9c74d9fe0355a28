using System.Globalization;
using Lamplit.Engine;

namespace Lamplit;

/// <summary>
/// The --audio-log file: one tab-separated line for every sound the game plays, stops or changes, under a header
/// line "frame time event source clip volume pitch loop scale". A write that fails (a full disk) is reported once
/// on standard error and the game plays on without the file.
/// </summary>
internal sealed class AudioLogFile : IDisposable
{
    public const string Header = "frame\ttime\tevent\tsource\tclip\tvolume\tpitch\tloop\tscale";

    private readonly string path;
    private readonly TextWriter stderr;
    private StreamWriter? writer;

    private AudioLogFile(string path, StreamWriter writer, TextWriter stderr)
    {
        this.path = path;
        this.writer = writer;
        this.stderr = stderr;
    }

    /// <summary>Creates (or empties) the file and writes the header; a file that cannot be made is a mistake on the command line.</summary>
    public static AudioLogFile? Open(string? path, TextWriter stderr)
    {
        if (path is null) return null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var w = new StreamWriter(path, append: false) { AutoFlush = true, NewLine = "\n" };
            var file = new AudioLogFile(path, w, stderr);
            file.Write(Header);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UserError($"cannot write the audio log file '{path}': {e.Message}");
        }
    }

    /// <summary>Starts writing the audio requests of <paramref name="runtime"/>.</summary>
    public void Attach(Runtime runtime) => AudioEventLog.Listen(runtime, e => Write(Line(e)));

    /// <summary>One event as a line: names with tabs or line breaks have them written as spaces; a missing name is "-".</summary>
    internal static string Line(AudioEvent e) => string.Join('\t',
        e.Frame.ToString(CultureInfo.InvariantCulture),
        e.Time.ToString("0.000", CultureInfo.InvariantCulture),
        Kind(e.Kind),
        Name(e.Source is { } s && !s.IsDestroyed ? s.Transform.Path : null),
        Name(e.Clip?.Name),
        Num(e.Volume), Num(e.Pitch), e.Loop ? "true" : "false", Num(e.VolumeScale));

    private static string Kind(AudioEventKind k) => k switch
    {
        AudioEventKind.Play => "play",
        AudioEventKind.PlayOneShot => "oneshot",
        AudioEventKind.Stop => "stop",
        AudioEventKind.Volume => "volume",
        AudioEventKind.Pitch => "pitch",
        AudioEventKind.Loop => "loop",
        AudioEventKind.Mute => "mute",
        _ => "master",
    };

    private static string Name(string? s) => string.IsNullOrEmpty(s) ? "-" : s.Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' ');

    private static string Num(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    private void Write(string line)
    {
        if (writer is null) return;
        try { writer.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            stderr.WriteLine($"lamplit: cannot write the audio log file '{path}' any more ({e.Message}); the game goes on without it");
            var w = writer;
            writer = null;
            try { w.Dispose(); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        var w = writer;
        writer = null;
        try { w?.Dispose(); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
    }
}
