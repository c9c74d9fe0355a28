namespace Lamplit.Engine.Tests.Core;

/// <summary>Work beside the game runs on the background scheduler's own threads, and never stalls on itself.</summary>
public class BackgroundWorkTests
{
    [Fact]
    public async Task WorkWaitingForWorkItStarted_FinishesWithItsOnlyThreadBusy_AndBothRanOnIt()
    {
        var work = new BackgroundWork(threads: 1);
        var names = new List<string?>();
        var outer = Task.Factory.StartNew(() =>
        {
            lock (names) names.Add(Thread.CurrentThread.Name);
            // Started the way the files read ahead are: on the scheduler of the work that starts them.
            var inner = new Task<int>(() => { lock (names) names.Add(Thread.CurrentThread.Name); return 7; });
            inner.Start(TaskScheduler.Current);
            return inner.Result * 6;
        }, CancellationToken.None, TaskCreationOptions.DenyChildAttach, work);

        Assert.Equal(42, await outer.WaitAsync(TimeSpan.FromSeconds(30))); // times out when the work stalls on itself
        Assert.Equal(["Lamplit background work", "Lamplit background work"], names);
    }

    [Fact]
    public void ABackgroundSceneLoad_IsBuiltOnTheRuntimesBackgroundScheduler()
    {
        var source = new ThreadNamingSource();
        var runtime = new Runtime(seed: 0) { SceneSource = source, BackgroundLoads = new BackgroundWork(threads: 1), WaitForBackgroundLoads = false };
        var host = new HeadlessHost(runtime);
        runtime.AddScene(new Scene("first"));
        host.Step();
        var op = runtime.LoadSceneInBackground("next");
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return op.HasEnded; }, TimeSpan.FromSeconds(30)));
        Assert.True(op.IsDone);
        Assert.Equal("Lamplit background work", source.BuiltOn);
    }

    private sealed class ThreadNamingSource : ISceneSource
    {
        public string? BuiltOn;

        public Scene LoadScene(string name, Runtime runtime)
        {
            BuiltOn = Thread.CurrentThread.Name;
            return new Scene(name);
        }
    }
}
