using System.Diagnostics;
using System.Text.Json;

namespace Lamplit.Game.Tests.State;

/// <summary>
/// Kills a game that saves in a loop (tests/SaveCrashChild) at random moments and checks after each kill that
/// the save folder loads cleanly and holds one whole snapshot. Set LAMPLIT_SAVE_CRASH_KILLS for a longer run.
/// </summary>
public class SaveCrashTests
{
    private const int Events = 200, Items = 200;

    [Fact]
    public void AGameKilledWhileSaving_LeavesOneWholeSnapshot()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("LAMPLIT_SAVE_CRASH_KILLS"), out int n) && n > 0 ? n : 20;
        string folder = Directory.CreateTempSubdirectory("lamplit-crash-").FullName;
        try
        {
            var random = new Random(12345);
            var seen = new HashSet<long>();
            for (int i = 0; i < kills; i++)
            {
                RunAndKill(folder, TimeSpan.FromMilliseconds(random.Next(0, 80)));
                string main = Path.Combine(folder, SaveLibrary.DefaultFileName), old = main + ".old";
                seen.Add(CheckWholeSnapshot(i, (main, SaveLibrary.DefaultFileName), (old, SaveLibrary.DefaultFileName + ".old")));
                // The previous version alone is a whole snapshot too.
                if (File.Exists(old)) CheckWholeSnapshot(i, (old, SaveLibrary.DefaultFileName));
                Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
            }
            Assert.True(seen.Count > kills / 2, $"only {seen.Count} different snapshots in {kills} kills");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void RunAndKill(string folder, TimeSpan after)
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
        try
        {
            var ready = p.StandardOutput.ReadLineAsync();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the child did not get ready: " + StdErr(p));
            Assert.Equal("ready", ready.Result);
            Thread.Sleep(after);
            Assert.False(p.HasExited, "the child ended by itself: " + StdErr(p));
        }
        finally
        {
            // SIGKILL on Unix: no handler, no flush, no clean-up in the child.
            p.Kill();
            p.WaitForExit();
        }
    }

    private static string StdErr(Process p) => p.HasExited ? p.StandardError.ReadToEnd() : "";

    /// <summary>Loads copies of the files as a fresh game would and returns the snapshot's counter (mod 1000).</summary>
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
            int v = -1;
            for (int k = 0; k < Items; k++)
            {
                var rec = JsonDocument.Parse(lib.LoadString($"f0000000-0000-4000-8000-{k:x12}")).RootElement;
                int num = rec.GetProperty("num").GetInt32();
                if (k == 0) v = num;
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
