using System.Diagnostics;
using System.Text.Json;

namespace Lamplit.Game.Tests.State;

/// <summary>
/// Kills a game that saves in a loop (tests/SaveCrashChild) at random moments and checks after each kill that
/// the save folder loads cleanly, holds one whole snapshot, and holds at least every save the game had been told
/// was finished. Set LAMPLIT_SAVE_CRASH_KILLS for a longer run.
/// </summary>
public class SaveCrashTests
{
    private const int Events = 200, Items = 200;

    [Fact]
    public void AGameKilledWhileSaving_LeavesOneWholeSnapshot_AndLosesNoFinishedSave()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("LAMPLIT_SAVE_CRASH_KILLS"), out int n) && n > 0 ? n : 20;
        string folder = Directory.CreateTempSubdirectory("lamplit-crash-").FullName;
        try
        {
            var random = new Random(12345);
            var seen = new HashSet<long>();
            long before = 0;
            for (int i = 0; i < kills; i++)
            {
                long acknowledged = RunAndKill(folder, TimeSpan.FromMilliseconds(random.Next(0, 80)));
                Assert.True(acknowledged > before, $"kill {i}: the child said it was ready before a save of its own had ended");
                string main = Path.Combine(folder, SaveLibrary.DefaultFileName), old = main + ".old";
                long v = CheckWholeSnapshot(i, (main, SaveLibrary.DefaultFileName), (old, SaveLibrary.DefaultFileName + ".old"));
                Assert.True(v >= acknowledged, $"kill {i}: the save of counter {acknowledged} had ended, but the folder holds {v}");
                Assert.True(v >= before, $"kill {i}: the folder went back from counter {before} to {v}");
                // The previous version alone is a whole snapshot too, and not a later one.
                if (File.Exists(old)) Assert.True(CheckWholeSnapshot(i, (old, SaveLibrary.DefaultFileName)) <= v);
                Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
                seen.Add(v);
                before = v;
            }
            Assert.True(seen.Count > kills / 2, $"only {seen.Count} different snapshots in {kills} kills");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Runs the child until it is ready, kills it after <paramref name="after"/>, and returns the largest counter it said was saved.</summary>
    private static long RunAndKill(string folder, TimeSpan after)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "SaveCrashChild.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", child, folder, Events.ToString(), Items.ToString() }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        long acknowledged = 0;
        using var ready = new ManualResetEventSlim(false);
        var lines = new Thread(() =>
        {
            // Reads to the end: lines still in the pipe when the child dies are read too.
            while (p.StandardOutput.ReadLine() is { } line)
            {
                if (line == "ready") ready.Set();
                else if (line.StartsWith("saved ", StringComparison.Ordinal))
                    Interlocked.Exchange(ref acknowledged, Math.Max(Interlocked.Read(ref acknowledged), long.Parse(line[6..])));
            }
        });
        lines.Start();
        try
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the child did not get ready: " + StdErr(p));
            Thread.Sleep(after);
            Assert.False(p.HasExited, "the child ended by itself: " + StdErr(p));
        }
        finally
        {
            // SIGKILL on Unix: no handler, no flush, no clean-up in the child.
            p.Kill();
            p.WaitForExit();
            lines.Join(TimeSpan.FromSeconds(10));
        }
        return Interlocked.Read(ref acknowledged);
    }

    private static string StdErr(Process p) => p.HasExited ? p.StandardError.ReadToEnd() : "";

    /// <summary>Loads copies of the files as a fresh game would and returns the snapshot's counter.</summary>
    private static long CheckWholeSnapshot(int kill, params (string from, string name)[] files)
    {
        string look = Directory.CreateTempSubdirectory("lamplit-crash-look-").FullName;
        try
        {
            foreach (var (from, name) in files)
                if (File.Exists(from)) File.Copy(from, Path.Combine(look, name));
            var log = new Logger(() => 0);
            log.Capture();
            var lib = new SaveLibrary(look, log);
            int Num(int k) => JsonDocument.Parse(lib.LoadString($"f0000000-0000-4000-8000-{k:x12}")).RootElement.GetProperty("num").GetInt32();
            long v = Num(0) + 1000L * Num(1) + 1_000_000L * Num(2);
            for (int k = 3; k < Items; k++)
            {
                int num = Num(k);
                Assert.True(num == (v + k) % 1000, $"kill {kill}: item {k} has {num}, snapshot {v} wants {(v + k) % 1000}");
            }
            for (int k = 0; k < Events; k++)
            {
                var rec = JsonDocument.Parse(lib.LoadString($"e0000000-0000-4000-8000-{k:x12}")).RootElement;
                int state = rec.GetProperty("stateType").GetInt32();
                Assert.True(state == (v + k) % 4, $"kill {kill}: event {k} has state {state}, snapshot {v} wants {(v + k) % 4}");
            }
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            return v;
        }
        finally
        {
            Directory.Delete(look, recursive: true);
        }
    }
}
