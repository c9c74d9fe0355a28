/*
 * Checks when frame tasks start, resume, stop and end, by running small iterators on a headless
 * host and comparing a text trace. Each test calls Make first, which builds the host and steps it
 * once, so the first tasks start in frame 1. The iterators write through T, which stamps each
 * entry with the current frame count; the test then steps the host by hand and compares the
 * entries. Logged errors and tasks left behind are read from the runtime's log and scheduler.
 */
using System.Collections;

namespace Lamplit.Engine.Tests;

public class FrameTaskTests
{
    private sealed class Host : Behaviour { }

    private readonly List<string> trace = new();
    private HeadlessHost host = null!;

    /// <summary>
    /// The objects are named host0, host1 and so on, and the log checks search for those names. The
    /// closing step takes the frame count to 1 and game time to one frame length, which the
    /// expected frames in the tests count from.
    /// </summary>
    private Host[] Make(int n = 1, float frame = 1f / 60f)
    {
        host = new HeadlessHost(frameTime: frame);
        host.Runtime.Log.Capture();
        var scene = new Scene("t");
        var hosts = Enumerable.Range(0, n).Select(i => scene.CreateObject("host" + i).AddComponent<Host>()).ToArray();
        host.Runtime.AddScene(scene);
        host.Step();
        return hosts;
    }

    private void T(string s) => trace.Add($"{s}@{host.Runtime.Time.FrameCount}");

    /// <summary>
    /// Ends n frames after it begins: with n = 2, begun in frame 1, it ends in frame 3. With n = 0
    /// nothing is yielded, so it ends inside the StartTask call.
    /// </summary>
    private IEnumerator Frames(string name, int n)
    {
        T(name + " begin");
        for (int i = 0; i < n; i++) yield return null;
        T(name + " end");
    }

    [Fact]
    public void FirstStepRunsInsideStart_YieldNullResumesOnceANextFrame()
    {
        var b = Make()[0];
        b.StartTask(Frames("a", 2));
        Assert.Equal(["a begin@1"], trace);
        host.Step();
        host.Step();
        Assert.Equal(["a begin@1", "a end@3"], trace);
    }

    /// <summary>
    /// The outer task starts before the inner one, yet it resumes in frame 3 together with the
    /// inner one's end, so waiting on a task adds no frame of its own.
    /// </summary>
    [Fact]
    public void WaitingOnATask_ResumesInTheFrameItEnds()
    {
        var b = Make()[0];
        IEnumerator Outer() { T("outer begin"); yield return b.StartTask(Frames("inner", 2)); T("outer after"); }
        b.StartTask(Outer());
        host.Run(3);
        Assert.Equal(["outer begin@1", "inner begin@1", "inner end@3", "outer after@3"], trace);
    }

    [Fact]
    public void YieldingAnIterator_RunsItAsATaskOnTheSameHost()
    {
        var b = Make()[0];
        IEnumerator Outer() { yield return Frames("nested", 1); T("outer after"); }
        b.StartTask(Outer());
        // This must end the nested task along with the outer one; a survivor would add "nested
        // end" or "outer after" to the trace in the frames that follow.
        b.StopAllTasks();
        host.Run(2);
        Assert.Equal(["nested begin@1"], trace);
    }

    [Theory]
    [InlineData(1f / 60f, 0.5f, 31)]  // started at frame 1 (t = 1/60): resumes at t >= 31/60
    [InlineData(0.1f, 0.25f, 4)]      // t = 0.1 + 0.25 = 0.35: the first frame at or after is 4 (t = 0.4)
    [InlineData(0.1f, 0f, 2)]         // zero seconds still waits a frame
    [InlineData(0.05f, 0.15f, 4)]     // exactly three frames, whatever the float rounding
    public void WaitSeconds_CountsGameTime(float frame, float seconds, long expectedFrame)
    {
        var b = Make(frame: frame)[0];
        IEnumerator Wait() { yield return new WaitSeconds(seconds); T("done"); }
        b.StartTask(Wait());
        host.Run(60);
        Assert.Equal([$"done@{expectedFrame}"], trace);
    }

    [Fact]
    public void StopAllTasks_StopsOnlyTasksStartedOnThatHost_AndStoppedTasksReleaseTheirWaiters()
    {
        var hs = Make(2);
        var (a, other) = (hs[0], hs[1]);
        var childOnOther = other.StartTask(Frames("child", 5));
        IEnumerator Parent() { yield return childOnOther; T("parent resumed"); }
        a.StartTask(Parent());
        var mine = a.StartTask(Frames("mine", 5));
        // Releases Parent within this call. No frame is stepped before the next assertion, which
        // is why the entry carries frame 1.
        other.StopTask(childOnOther);
        Assert.Contains("parent resumed@1", trace);
        a.StopAllTasks();
        host.Run(6);
        Assert.True(mine.IsDone && mine.WasStopped);
        Assert.DoesNotContain(trace, t => t.StartsWith("mine end") || t.StartsWith("child end"));
    }

    [Fact]
    public void DestroyedOrDeactivatedHost_EndsItsTasks_AndNewTasksOnAnInactiveHostAreRefused()
    {
        var hs = Make(2);
        var t1 = hs[0].StartTask(Frames("a", 10));
        var t2 = hs[1].StartTask(Frames("b", 10));
        host.Runtime.DestroyNow(hs[0].SceneObject);
        hs[1].SceneObject.SetActive(false);
        Assert.True(t1.IsDone && t2.IsDone);
        // An inactive host still returns a handle, one that is already done, and the iterator's
        // body does not run: "c begin" is missing from the trace below.
        var refused = hs[1].StartTask(Frames("c", 1));
        Assert.True(refused.IsDone);
        Assert.Contains(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("host1"));
        host.Run(12);
        Assert.Equal(["a begin@1", "b begin@1"], trace);
    }

    [Fact]
    public void ThrowingTask_IsLogged_EndsAndReleasesItsWaiter()
    {
        var b = Make()[0];
        // Throws in frame 2, from the host's step. The exception must not escape Step, and the
        // waiter has to resume in that same frame instead of hanging on a task that can no longer
        // finish.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("broken step"); }
        IEnumerator Waiter() { yield return b.StartTask(Bad()); T("waiter resumed"); }
        b.StartTask(Waiter());
        host.Step();
        Assert.Equal(["waiter resumed@2"], trace);
        Assert.Contains(host.Runtime.Log.Entries, e => e.Text.Contains("broken step") && e.Text.Contains("host0"));
    }

    [Theory]
    [InlineData(true)]  // in its first step, inside the start call
    [InlineData(false)] // in a later step, stepped by the frame loop
    public void TaskStoppedFromInsideItsOwnStep_EndsQuietly_ItsFinallyRunsOnceAfterTheStep(bool firstStep)
    {
        var b = Make()[0];
        IEnumerator SelfStop()
        {
            try
            {
                if (!firstStep) yield return null;
                T("stopping");
                // Stopping does not cut short the step that is running: the code goes on to its
                // next yield, and only then does the finally block run, still in the same frame.
                // The five-second wait yielded there is dropped, so "resumed" is not traced.
                b.StopAllTasks();
                T("step goes on");
                yield return new WaitSeconds(5);
                T("resumed");
            }
            finally { T("finally"); }
        }
        b.StartTask(SelfStop());
        host.Run(3);
        long at = firstStep ? 1 : 2;
        Assert.Equal([$"stopping@{at}", $"step goes on@{at}", $"finally@{at}"], trace);
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(0, host.Runtime.Scheduler.Count);
    }

    [Fact]
    public void WaitUntil_IsPolledOnceAFrame()
    {
        var b = Make()[0];
        bool go = false;
        IEnumerator W() { yield return new WaitUntil(() => go); T("go"); }
        b.StartTask(W());
        host.Run(3);
        // Three polls, up to frame 4, have seen false. The flag changes between frames, so the
        // task resumes at the next poll, in frame 5.
        go = true;
        host.Step();
        Assert.Equal(["go@5"], trace);
    }

    [Fact]
    public void AnEndedHandleGivenBack_RunsTheNextRoutine_OnlyOnceTheSchedulerHasLetItGo()
    {
        var (a, b) = Make(2) is [var x, var y] ? (x, y) : default;
        var first = a.StartTask(Frames("one", 1));
        host.Step(); // "one" ends in this frame's step and leaves the scheduler at its end
        Assert.True(first.IsDone);

        // The second argument offers an ended handle for reuse. When it is accepted, the same
        // object comes back as a live task, so anything still holding it sees IsDone turn false
        // again.
        var again = a.StartTask(Frames("two", 1), first);
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        Assert.Equal(1, host.Runtime.Scheduler.Count);
        host.Step();
        Assert.True(again.IsDone);
        Assert.Equal(["one begin@1", "one end@2", "two begin@2", "two end@3"], trace);

        // Not given back: a task still running, one that ended in this frame, one of another behaviour.
        var running = a.StartTask(Frames("r", 5));
        Assert.NotSame(running, a.StartTask(Frames("r2", 0), running));
        // With no yield this task ends inside StartTask, but the scheduler lets go of it only at
        // the end of a frame's step, so it cannot be reused yet.
        var endedNow = a.StartTask(Frames("now", 0));
        Assert.True(endedNow.IsDone);
        Assert.NotSame(endedNow, a.StartTask(Frames("now2", 0), endedNow));
        host.Step();
        // The step above has made the scheduler let go of endedNow, so what rules out reuse here
        // is that it belonged to another behaviour.
        Assert.NotSame(endedNow, b.StartTask(Frames("other", 0), endedNow));
    }

    [Fact]
    public void AWaitYieldedAgain_IsReadEachTimeItIsYielded()
    {
        var b = Make(frame: 0.1f)[0];
        var wait = new WaitSeconds(0.2f);
        // Started at t = 0.1, the first wait ends at 0.3, in frame 3. The second counts 0.5 from
        // there to 0.8, in frame 8, so the new Seconds must be read at the yield and not kept from
        // the first use.
        IEnumerator Twice() { yield return wait; T("first"); wait.Seconds = 0.5f; yield return wait; T("second"); }
        b.StartTask(Twice());
        host.Run(10);
        Assert.Equal(["first@3", "second@8"], trace);
    }
}
