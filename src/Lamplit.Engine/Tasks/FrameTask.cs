using System.Collections;

namespace Lamplit.Engine;

/// <summary>
/// A resumable procedure (a C# iterator) advanced by the runtime's frame loop. What it yields decides when it
/// goes on: <c>null</c> (next frame), <see cref="WaitSeconds"/> (seconds of game time), another
/// <see cref="FrameTask"/> (until that task ends), an <see cref="IEnumerator"/> (started as a task on the same
/// host, then waited for), or a <see cref="WaitCondition"/> (polled each frame).
/// Yield a FrameTask to wait for it: a task that ends (finished, stopped, or its host destroyed) resumes its
/// waiters at once, in the same frame.
/// </summary>
public sealed class FrameTask
{
    internal IEnumerator? routine;
    internal double resumeAt;
    internal long lastStepFrame;
    internal FrameTask? waitingOn;
    internal WaitCondition? condition;
    internal List<FrameTask>? waiters;
    internal bool stepping;
    // In the scheduler's list (an ended task stays there until the end of the frame's task step).
    internal bool listed;

    internal FrameTask(Behaviour host, IEnumerator routine) { Host = host; this.routine = routine; }

    /// <summary>The behaviour the task was started on.</summary>
    public Behaviour Host { get; }

    /// <summary>True once the task has finished, been stopped, or its host was destroyed.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the task ended by being stopped rather than by finishing.</summary>
    public bool WasStopped { get; internal set; }

    /// <summary>True when the task has ended and the scheduler holds it no more, so it may run another routine.</summary>
    internal bool Reusable => IsDone && !listed && waiters is not { Count: > 0 };

    internal FrameTask Revive(IEnumerator next)
    {
        routine = next;
        resumeAt = 0;
        lastStepFrame = 0;
        waitingOn = null;
        condition = null;
        stepping = false;
        IsDone = false;
        WasStopped = false;
        return this;
    }

    internal static FrameTask Ended(Behaviour host) => new(host, Array.Empty<object>().GetEnumerator()) { IsDone = true, routine = null };
}
