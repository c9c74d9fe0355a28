using MyCommands;
using System.Diagnostics;
using System.Globalization;
using Lamplit.Engine;
using Lamplit.Raylib;

/// <summary>
/// Scene switches in the window as the game makes them: a MyLoadScene node run by a command controller, behind the
/// loading screen, at the shipped 60 fps cap. The switches go FROM -> TO -> FROM -> ... once the scene before has run
/// 120 frames. For each one the real time of every frame is kept, from the frame the command ran to the 30th frame
/// of the new scene, and the longest of them is printed with the frame it was ("the frame that started the new
/// scene" is the one whose step ended the old scene and ran the new one's creation, enable and start hooks).
/// With LAMPLIT_SWITCH_COSTS set, every frame of a switch is measured in parts (the window's start-up measures,
/// which wait for the GPU around each drawn part, so the frames themselves are slower), and the parts of the frame
/// that started the new scene are printed.
/// </summary>
internal static class Switch
{
    private const int SettleFrames = 120, AfterFrames = 30;

    public static int Run(string content, string from, string to, int switches)
    {
        var data = Directory.CreateTempSubdirectory("lamplit-switch").FullName;
        try
        {
            var session = GameSession.Open(new GameSessionOptions { ContentDir = content, DataDir = data, Seed = 0 });
            var probe = new Probe(from, to, switches);
            var host = new DesktopHost(session.Runtime);
            host.AddModule(probe);
            // As the program starts: the first scene loads on a worker while the window opens.
            host.Run(SettleFrames + (long)switches * 2_000, ready: Task.Run(() => session.LoadScene(from)));
            foreach (var line in probe.Report) Console.WriteLine(line);
            foreach (var e in session.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error)) Console.WriteLine("error: " + e.Text);
            return probe.Done == switches ? 0 : 1;
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }

    private sealed class Probe(string from, string to, int switches) : IHostModule
    {
        private readonly string from = from, to = to;
        private readonly List<double> frames = new();
        private long last, settled;
        private string target = to;
        private long attachedAt = -1, commandAt = -1;
        private int afterAttach = -1;

        public readonly List<string> Report = new();
        public int Done;

        public void Init(Runtime runtime) => runtime.Log.Capture();

        // Timed from the end of one drawn frame to the end of the next, so a frame's time holds its whole step
        // (the start of a new scene comes first in a step) and its drawing.
        private static readonly bool Costs = Environment.GetEnvironmentVariable("LAMPLIT_SWITCH_COSTS") is { Length: > 0 };

        public void AfterFrame(Runtime runtime)
        {
            long now = Stopwatch.GetTimestamp();
            try { Track(runtime, now); }
            finally { if (Costs && commandAt >= 0) StartCosts.Start(); else if (Costs) StartCosts.Stop(); } // measures the next frame
        }

        private void Track(Runtime runtime, long now)
        {
            if (commandAt >= 0 && last != 0) frames.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            string current = runtime.Scenes.Count > 0 ? runtime.Scenes[0].Name : "";

            if (commandAt < 0)
            {
                if (Done >= switches) { runtime.Quit(); return; }
                if (++settled < SettleFrames) return;
                var node = runtime.CreateObject("Switch").AddComponent<MyLoadScene>();
                node.sceneName = target;
                var controller = node.SceneObject.AddComponent<MyCommandController>();
                controller.nextCommand = node;
                controller.ExecuteCommand();
                commandAt = runtime.Time.FrameCount + 1; // frames[0] is the next frame
                frames.Clear();
                return;
            }
            if (attachedAt < 0 && current == target)
            {
                attachedAt = runtime.Time.FrameCount;
                afterAttach = 0;
                if (Costs) Report.Add($"  the starting frame of {target} in parts: " + string.Join("; ", Enum.GetValues<StartCost>()
                    .Where(c => StartCosts.Times(c) > 0)
                    .Select(c => string.Create(CultureInfo.InvariantCulture, $"{DesktopHost.CostName(c)} {StartCosts.Milliseconds(c):0.0} ms ({StartCosts.Times(c)}x)"))));
            }
            if (afterAttach >= 0 && ++afterAttach > AfterFrames) Finish(runtime, current);
        }

        private void Finish(Runtime runtime, string current)
        {
            // frames[i] is the (i + 1)th frame after the command; the attach is the frame whose step started the scene.
            int attach = (int)(attachedAt - commandAt);
            int worst = 0;
            for (int i = 1; i < frames.Count; i++) if (frames[i] > frames[worst]) worst = i;
            var sorted = frames.Order().ToList();
            string Where(int i) => i == attach ? "the frame that started the new scene" : i < attach ? $"{attach - i} before the new scene started" : $"{i - attach} after the new scene started";
            Report.Add(string.Create(CultureInfo.InvariantCulture,
                $"{(target == to ? from : to)} -> {target}: {frames.Count} frames from the command to frame {AfterFrames} of the new scene; the new scene started on frame {attach + 1} after the command; " +
                $"longest {frames[worst]:0.0} ms ({Where(worst)}); the starting frame {frames[Math.Min(attach, frames.Count - 1)]:0.0} ms; median {sorted[sorted.Count / 2]:0.0} ms; over 33 ms: {frames.Count(f => f > 33)}"));
            Report.Add("  frames (ms): " + string.Join(" ", frames.Select(f => f.ToString("0.0", CultureInfo.InvariantCulture))));
            Done++;
            target = current == to ? from : to;
            commandAt = attachedAt = -1;
            afterAttach = -1;
            settled = 0;
        }
    }
}
