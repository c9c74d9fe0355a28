namespace Lamplit.EndToEnd.Tests;

/// <summary>
/// Steady frames of the shipped game allocate nothing on the frame thread, drawn in a window as well as headless:
/// a per-frame allocation (a capturing lambda, a boxed enumerator, a string built for a log line nobody reads) is
/// easy to add and shows only as garbage collections later in play. The smallest object is 24 bytes, so a frame that
/// allocates anything at all gives at least 24 bytes a frame; the bound leaves room for a one-off of a few hundred
/// bytes that a slow machine can push past the warm-up (a background job's result taken on the frame thread).
/// </summary>
public class FrameAllocationWindowTests
{
    private static readonly Dictionary<string, string> Counted = new() { ["LAMPLIT_FRAME_ALLOC"] = "1", ["LAMPLIT_UNCAPPED"] = "1" };

    [WindowFact]
    public void SteadyFramesOfTheShippedGame_AllocateNothing_DrawnOrHeadless()
    {
        foreach (var mode in new[] { "drawn", "headless" })
        {
            var dir = Repo.TempDir();
            var args = new List<string> { "--content", Repo.Content, "--data-dir", Path.Combine(dir, "data"), "--frames", "600" };
            if (mode == "headless") args.Add("--headless");
            var (exit, output, err) = WindowRun.With(Counted, args.ToArray());
            Assert.True(exit == 0, $"{mode}: exit {exit}\n{output}\n{err}");
            var line = output.Split('\n').FirstOrDefault(l => l.Contains("the frame thread allocated"));
            Assert.True(line is not null, $"{mode}: no allocation line in\n{output}");
            var m = System.Text.RegularExpressions.Regex.Match(line!, @"allocated (\d+) bytes in (\d+) frames");
            Assert.True(m.Success, $"{mode}: {line}");
            long bytes = long.Parse(m.Groups[1].Value), frames = long.Parse(m.Groups[2].Value);
            Assert.Equal(480, frames);
            Assert.True(bytes < 12 * frames, $"{mode}: {line}");
        }
    }
}
