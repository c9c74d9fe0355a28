using System.Diagnostics;

namespace Lamplit.EndToEnd.Tests;

/// <summary>Runs the program in a window on a virtual X screen (xvfb-run) and keeps a screenshot of its last frame.</summary>
internal static class WindowRun
{
    private static string? XvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    /// <summary>Why window tests are skipped, or null when a virtual screen can be had.</summary>
    public static string? Missing => XvfbRun() is null ? "xvfb-run is not installed (Debian package xvfb), so no window can be drawn" : null;

    /// <summary>The data folder <see cref="Screenshot"/> gives the run that writes <paramref name="shot"/> (a test may put an options file there first).</summary>
    public static string DataDirFor(string shot) => Path.Combine(Path.GetDirectoryName(shot)!, "data-" + Path.GetFileNameWithoutExtension(shot));

    /// <summary>Runs scene <paramref name="scene"/> of <paramref name="content"/> for <paramref name="frames"/> frames at 1280x720 and saves the last one.</summary>
    public static void Screenshot(string content, string scene, int frames, string shot)
    {
        var data = DataDirFor(shot);
        var (exit, output, err) = Of("--content", content, "--data-dir", data, "--scene", scene, "--frames", frames.ToString(), "--screenshot", shot);
        Assert.True(exit == 0, $"exit {exit}\n{output}\n{err}");
        Assert.DoesNotContain(" error ", err + output);
    }

    /// <summary>Runs the program with <paramref name="args"/> in a 1280x720 window: its exit code, standard output and standard error.</summary>
    public static (int ExitCode, string Out, string Err) Of(params string[] args) => With(new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Of"/>, with the given environment variables set for the program.</summary>
    public static (int ExitCode, string Out, string Err) With(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var run = Once(environment, args);
        // xvfb-run gives 5 instead of the program's exit code when it cannot remove its own temporary folder after the
        // program ended (on a machine whose /tmp others clean up too): run it once more.
        if (run.ExitCode == 5 && run.Err.Contains("xvfb-run: error: problem while cleaning up temporary directory", StringComparison.Ordinal))
            run = Once(environment, args);
        return run;
    }

    private static (int ExitCode, string Out, string Err) Once(IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "lamplit.dll");
        var psi = new ProcessStartInfo(XvfbRun()!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll }.Concat(args))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the program did not finish within two minutes");
        return (p.ExitCode, output, err.Result);
    }
}
