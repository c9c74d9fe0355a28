/*
 * Checks the frame time recorder: its percentiles, its worst frame, and what it keeps once more
 * frames arrive than it has room for. Each test adds times to a new recorder and reads the results
 * back.
 */
namespace Lamplit.Raylib.Tests;

/// <summary>The exit line's median, 99th percentile and worst frame.</summary>
public class FrameTimesTests
{
    /// <summary>
    /// With four frames the median is rank 0.5 * 4 = 2, so 20, and the 99th percentile is rank 3.96
    /// rounded up to 4, so 40. No frames give zeros.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 0, 0, 0)]
    [InlineData(new double[] { 7 }, 7, 7, 7)]
    [InlineData(new double[] { 40, 10, 20, 30 }, 20, 40, 40)]
    public void Percentiles_AreTakenByNearestRank(double[] frames, double p50, double p99, double worst)
    {
        var t = new FrameTimes();
        foreach (var f in frames) t.Add(f);
        Assert.Equal(p50, t.Percentile(0.5));
        Assert.Equal(p99, t.Percentile(0.99));
        Assert.Equal(worst, t.Worst);
    }

    [Fact]
    public void OneStallInAHundredSteadyFrames_ShowsInTheWorstNotTheMedian_AndRecordingAllocatesNothing()
    {
        var t = new FrameTimes();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // With 200 frames in all, the 99th percentile is rank 198, still a steady frame; the stall
        // sits at rank 200.
        for (int i = 0; i < 199; i++) t.Add(16.7);
        t.Add(250);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(16.7, t.Percentile(0.5), 3);
        Assert.Equal(16.7, t.Percentile(0.99), 3);
        Assert.Equal(250, t.Worst);
    }

    [Fact]
    public void PastItsCapacity_ItKeepsTheLatestFrames_AndTheWorstOfAll()
    {
        var t = new FrameTimes();
        // A full capacity of later frames pushes this one out of the percentiles, while Worst and
        // Count still include it.
        t.Add(500);
        for (int i = 0; i < FrameTimes.Capacity; i++) t.Add(10);
        Assert.Equal(10, t.Percentile(0.99));
        Assert.Equal(500, t.Worst);
        Assert.Equal(FrameTimes.Capacity + 1, t.Count);
    }

    [Fact]
    public void WrittenOut_TheKeptFramesComeOldestFirst_AlsoAfterWrappingAround()
    {
        var t = new FrameTimes();
        // The three extra frames overwrite 0.5, 1.5 and 2.5, so the oldest one kept is 3.5.
        for (int i = 0; i < FrameTimes.Capacity + 3; i++) t.Add(i % 1000 + 0.5);
        var w = new StringWriter();
        t.WriteTo(w);
        var lines = w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(FrameTimes.Capacity, lines.Length);
        Assert.Equal("3.50", lines[0]);
        Assert.Equal(((FrameTimes.Capacity + 2) % 1000 + 0.5).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), lines[^1]);
    }
}
