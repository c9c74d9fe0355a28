using System.Diagnostics;

namespace Lamplit;

/// <summary>
/// With --timings, one line per start-up stage on standard output: the time since the process started and the
/// time the stage itself took ("lamplit: start: scene 'Main' loaded at 243 ms (+180 ms)"), and under a stage the
/// parts of it that were measured. Stages may end on other threads.
/// </summary>
internal sealed class StartTimings
{
    private readonly TextWriter output;
    private readonly DateTime processStart;
    private double last;

    public StartTimings(TextWriter output)
    {
        this.output = output;
        processStart = Process.GetCurrentProcess().StartTime;
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double Now => (DateTime.Now - processStart).TotalMilliseconds;

    /// <summary>A stage ended now; it began at <paramref name="began"/> (<see cref="Now"/>), or when the last one ended.</summary>
    public void Mark(string stage, double? began = null)
    {
        lock (output)
        {
            double at = Now;
            output.WriteLine(FormattableString.Invariant($"lamplit: start: {stage} at {at:0} ms (+{at - (began ?? last):0} ms)"));
            last = at;
        }
    }

    /// <summary>What the stage just marked spent its time on: "lamplit: start:   textures decoded 12 ms (31 times)".</summary>
    public void Part(string what, double milliseconds, int times)
    {
        lock (output) output.WriteLine(FormattableString.Invariant($"lamplit: start:   {what} {milliseconds:0.0} ms") + (times > 1 ? $" ({times} times)" : ""));
    }
}
