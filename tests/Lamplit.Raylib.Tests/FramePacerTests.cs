namespace Lamplit.Raylib.Tests;

/// <summary>Frames start on a grid of equal steps: a late frame is caught up, a very late one starts the grid again.</summary>
public class FramePacerTests
{
    [Theory]
    // Ends of frames (ticks, 100 a step) and when each next frame is to start.
    [InlineData("no pacing", 0, new long[] { 5, 7, 400 }, new long[] { 5, 7, 400 })]
    [InlineData("on time: every start on the grid", 10, new long[] { 0, 60, 130, 290 }, new long[] { 0, 100, 200, 300 })]
    [InlineData("late within a step: at once, then back on the grid", 10, new long[] { 0, 60, 150, 230, 301 }, new long[] { 0, 100, 200, 300, 400 })]
    [InlineData("late by more than a step: the grid starts again", 10, new long[] { 0, 60, 450, 470 }, new long[] { 0, 100, 450, 550 })]
    [InlineData("exactly a step late: caught up, the next frame late too, then on the grid", 10, new long[] { 0, 200, 210, 260 }, new long[] { 0, 200, 210, 300 })]
    public void NextStart_FollowsTheGrid(string why, int fps, long[] ends, long[] starts)
    {
        var pacer = new FramePacer(fps, ticksPerSecond: 1000);
        var got = ends.Select(pacer.NextStart).ToArray();
        Assert.True(starts.SequenceEqual(got), $"{why}: expected {string.Join(", ", starts)}, got {string.Join(", ", got)}");
    }
}
