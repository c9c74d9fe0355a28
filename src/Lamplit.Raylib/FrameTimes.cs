namespace Lamplit.Raylib;

/// <summary>
/// The real times between frame starts of a run, for the median, the 99th percentile and the worst frame at its
/// end. The last <see cref="Capacity"/> frames are kept (the worst of all of them besides), in storage made once, so
/// recording allocates nothing.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>How many of the latest frames the percentiles are taken over.</summary>
    public const int Capacity = 1 << 16;

    private readonly float[] ms = new float[Capacity];
    private long count;

    /// <summary>Frames recorded.</summary>
    public long Count => count;

    /// <summary>The slowest frame recorded, in milliseconds.</summary>
    public double Worst { get; private set; }

    /// <summary>Records one frame of <paramref name="milliseconds"/>.</summary>
    public void Add(double milliseconds)
    {
        ms[count % Capacity] = (float)milliseconds;
        count++;
        if (milliseconds > Worst) Worst = milliseconds;
    }

    /// <summary>Writes the kept frames' times to <paramref name="writer"/>, oldest first, one a line in milliseconds ("16.67").</summary>
    public void WriteTo(TextWriter writer)
    {
        int n = (int)Math.Min(count, Capacity);
        long first = count - n;
        for (long i = first; i < count; i++)
            writer.WriteLine(ms[i % Capacity].ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The frame time below which <paramref name="fraction"/> of the kept frames lie (nearest rank); 0 with none.</summary>
    public double Percentile(double fraction)
    {
        int n = (int)Math.Min(count, Capacity);
        if (n == 0) return 0;
        var sorted = ms.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * n);
        return sorted[Math.Clamp(rank - 1, 0, n - 1)];
    }
}
