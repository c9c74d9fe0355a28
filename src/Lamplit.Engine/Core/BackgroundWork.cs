using System.Collections.Concurrent;

namespace Lamplit.Engine;

/// <summary>
/// A task scheduler for work done beside a running game (a scene built while the loading screen moves): threads of
/// its own, so the work takes at most that many processors and leaves the others to the frame and its drawing
/// threads (the thread pool would spread it over every processor it can get). Tasks started from inside its work
/// with <see cref="TaskScheduler.Current"/> (the files a load reads ahead) run here too. A task waited for before a
/// thread took it runs on the waiting thread, so work waiting for work it started never stalls.
/// </summary>
public sealed class BackgroundWork : TaskScheduler
{
    private readonly BlockingCollection<Task> queue = new();
    private readonly int threads;

    /// <summary>The scheduler of the process's background work, with one thread (started on first use).</summary>
    public static BackgroundWork Shared => shared.Value;

    private static readonly Lazy<BackgroundWork> shared = new(() => new BackgroundWork(1));

    /// <param name="threads">How many threads run the work (at least one).</param>
    public BackgroundWork(int threads)
    {
        this.threads = Math.Max(1, threads);
        for (int i = 0; i < this.threads; i++)
            new Thread(Work) { IsBackground = true, Name = "Lamplit background work" }.Start();
    }

    /// <inheritdoc/>
    public override int MaximumConcurrencyLevel => threads;

    private void Work()
    {
        foreach (var task in queue.GetConsumingEnumerable()) TryExecuteTask(task);
    }

    /// <inheritdoc/>
    protected override void QueueTask(Task task) => queue.Add(task);

    /// <inheritdoc/>
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => TryExecuteTask(task);

    /// <inheritdoc/>
    protected override IEnumerable<Task> GetScheduledTasks() => queue.ToArray();
}
