using System.Collections;

namespace Lamplit.Engine;

/// <summary>
/// Runs the frame tasks of one runtime. Tasks are stepped once a frame, in the order they were started; a task
/// started during a frame has its first step inside the start call and is not stepped again in that frame.
/// </summary>
public sealed class Scheduler
{
    private readonly Runtime runtime;
    private readonly List<FrameTask> tasks = new();

    // Frame times are floats summed into a double clock; a wait that a whole number of frames covers must not
    // lose a frame to rounding (0.15 s of 0.05 s frames is three frames).
    private const double TimeTolerance = 1e-5;

    internal Scheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>Number of tasks that have not ended.</summary>
    public int Count
    {
        get { int n = 0; foreach (var t in tasks) if (!t.IsDone) n++; return n; }
    }

    internal FrameTask Start(Behaviour host, IEnumerator routine, FrameTask? ended = null)
    {
        var task = ended is { Reusable: true } && ended.Host == host ? ended.Revive(routine) : new FrameTask(host, routine);
        task.listed = true;
        (host.tasks ??= new List<FrameTask>()).Add(task);
        tasks.Add(task);
        Advance(task);
        return task;
    }

    internal void Stop(FrameTask task)
    {
        if (task.IsDone) return;
        task.WasStopped = true;
        End(task);
    }

    /// <summary>
    /// Stops several tasks as one step: all are marked ended before any waiter resumes, so a task waiting on
    /// another task of the same group does not run on.
    /// </summary>
    internal void StopAll(List<FrameTask> group)
    {
        var batch = group.ToArray();
        foreach (var t in batch) if (!t.IsDone) { t.WasStopped = true; t.IsDone = true; }
        foreach (var t in batch) End(t);
    }

    /// <summary>Steps every task that is due this frame.</summary>
    internal void StepAll()
    {
        long frame = runtime.Time.FrameCount;
        double now = runtime.Time.Time;
        int count = tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tasks[i];
            if (t.IsDone || t.lastStepFrame >= frame || t.waitingOn is not null) continue;
            if (t.condition is not null)
            {
                bool wait;
                try { wait = t.condition.KeepWaiting; }
                catch (Exception e) { Fail(t, e); continue; }
                if (wait) continue;
                t.condition = null;
            }
            else if (t.resumeAt > now + TimeTolerance) continue;
            Advance(t);
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < tasks.Count; r++)
        {
            var t = tasks[r];
            if (t.IsDone)
            {
                t.listed = false;
                continue;
            }
            tasks[w++] = t;
        }
        if (w < tasks.Count) tasks.RemoveRange(w, tasks.Count - w);
    }

    private void Advance(FrameTask t)
    {
        while (true)
        {
            if (t.IsDone) return;
            t.lastStepFrame = runtime.Time.FrameCount;
            bool more;
            object? yielded;
            var routine = t.routine!;
            t.stepping = true;
            try
            {
                more = routine.MoveNext();
                // Stopped from inside its own step (a command that stops the walk running it): the task has
                // ended; what it yielded is not looked at.
                yielded = more && !t.IsDone ? routine.Current : null;
            }
            catch (Exception e)
            {
                t.stepping = false;
                if (t.IsDone) { LogFailure(t, e); Dispose(routine); return; }
                Fail(t, e);
                return;
            }
            t.stepping = false;
            if (t.IsDone) { Dispose(routine); return; }
            if (!more) { End(t); return; }
            t.resumeAt = 0;
            switch (yielded)
            {
                case null:
                    return;
                case WaitSeconds ws:
                    t.resumeAt = runtime.Time.Time + ws.Seconds;
                    return;
                case FrameTask other:
                    if (other.IsDone) continue;
                    Wait(t, other);
                    return;
                case IEnumerator nested:
                    var child = Start(t.Host, nested);
                    if (child.IsDone) continue;
                    Wait(t, child);
                    return;
                case WaitCondition cond:
                    if (!SafeKeepWaiting(t, cond)) continue;
                    if (t.IsDone) return;
                    t.condition = cond;
                    return;
                default:
                    return; // any other value counts as "next frame"
            }
        }
    }

    private bool SafeKeepWaiting(FrameTask t, WaitCondition c)
    {
        try { return c.KeepWaiting; }
        catch (Exception e) { Fail(t, e); return true; }
    }

    private static void Wait(FrameTask waiter, FrameTask on)
    {
        waiter.waitingOn = on;
        (on.waiters ??= new List<FrameTask>()).Add(waiter);
    }

    private void Fail(FrameTask t, Exception e)
    {
        LogFailure(t, e);
        End(t);
    }

    private void LogFailure(FrameTask t, Exception e) =>
        runtime.Log.Error($"frame task on '{t.Host.SceneObject.Name}' ({t.Host.GetType().Name}) failed: {e.GetType().Name}: {e.Message}");

    private static void Dispose(IEnumerator? routine)
    {
        if (routine is IDisposable d) { try { d.Dispose(); } catch (Exception) { } }
    }

    private void End(FrameTask t)
    {
        t.IsDone = true;
        // A routine still inside its own step is disposed once the step returns.
        if (!t.stepping) Dispose(t.routine);
        t.routine = null;
        t.Host.tasks?.Remove(t);
        if (t.waitingOn is { } on) { on.waiters?.Remove(t); t.waitingOn = null; }
        if (t.waiters is { Count: > 0 } ws)
        {
            var copy = ws.ToArray();
            ws.Clear();
            foreach (var w in copy)
            {
                w.waitingOn = null;
                if (!w.IsDone) Advance(w);
            }
        }
    }
}
