using System.Runtime.CompilerServices;

namespace Lamplit.EndToEnd.Tests;

/// <summary>Runs the lamplit program's entry logic in-process and keeps what it printed.</summary>
internal sealed record ProgramRun(int ExitCode, string Out, string Err)
{
    public static ProgramRun Of(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Cli.Run(args, stdout, stderr, Types);
        return new ProgramRun(code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The game's classes and this project's test behaviours (<see cref="ClickProbe"/>).</summary>
    public static readonly ContentTypeCatalogue Types = ContentTypeCatalogue.Of(typeof(GameSession).Assembly, typeof(ProgramRun).Assembly);

    public string[] ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
}

/// <summary>The repository's folders, found from this source file, and fresh temporary folders.</summary>
internal static class Repo
{
    public static string Root([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    public static string Content => Path.Combine(Root(), "content");

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lamplit-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Copies the folder <paramref name="from"/> with everything in it to <paramref name="to"/>.</summary>
    public static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
