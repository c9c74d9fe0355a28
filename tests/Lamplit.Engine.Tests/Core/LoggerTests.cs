/*
 * Checks that a failing sink does not disturb the others, and that frame numbers stay in order
 * when two threads log. Logger asks the delegate given to its constructor for the frame of an
 * entry; the second test uses that delegate to hold one thread between reading the frame and
 * writing.
 */
namespace Lamplit.Engine.Tests.Core;

public class LoggerTests
{
    [Fact]
    public void ASinkThatThrows_IsReportedOnce_AndDropped_WhileTheOthersGoOn()
    {
        var log = new Logger(() => 7);
        var failures = new StringWriter();
        log.FailureOutput = failures;
        var good = new List<string>();
        int badCalls = 0;
        // Added first, so the other sink receives "one" only if the exception is caught between
        // sinks.
        log.AddSink(_ => { badCalls++; throw new IOException("No space left on device"); }, "the log file 'x.log'");
        log.AddSink(e => good.Add(e.Text));

        log.Info("one");
        log.Error("two");
        log.Warning("three");

        Assert.Equal(["one", "two", "three"], good);
        // The first entry gets the sink dropped, so "two" and "three" never reach it.
        Assert.Equal(1, badCalls);
        var line = Assert.Single(failures.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the log file 'x.log' could not be written (No space left on device)", line);
    }

    [Fact]
    public void FrameStamps_NeverGoBackwards_WhenAnotherThreadWritesInBetween()
    {
        // The save thread reads frame 5; before it writes, the frame loop moves on to 6 and writes.
        long counter = 5;
        using var stamped = new ManualResetEventSlim(false);
        using var otherDone = new ManualResetEventSlim(false);
        Thread? slow = null;
        var log = new Logger(() =>
        {
            long f = Interlocked.Read(ref counter);
            // Stalls just the slow thread's first read. It already holds 5 in f when it raises the
            // counter to 6 and lets the test thread go on.
            if (Thread.CurrentThread == slow && !stamped.IsSet)
            {
                Interlocked.Exchange(ref counter, 6);
                stamped.Set();
                // The wait is limited because a logger that reads the frame under its lock keeps
                // the other thread out meanwhile, and otherDone could then never be set in time.
                otherDone.Wait(TimeSpan.FromMilliseconds(300));
            }
            return f;
        });
        var order = new List<long>();
        log.AddSink(e => order.Add(e.Frame));
        slow = new Thread(() => log.Info("from the save thread"));
        slow.Start();
        Assert.True(stamped.Wait(TimeSpan.FromSeconds(10)));
        log.Info("from the frame loop");
        otherDone.Set();
        slow.Join();

        Assert.Equal(2, order.Count);
        // Without that ordering, 6 would be written during the stall and 5 after it.
        Assert.True(order[0] <= order[1], $"frames in the order written: {string.Join(", ", order)}");
    }
}
