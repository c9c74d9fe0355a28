/*
 * Checks that a scene loaded in the background is built on a worker thread but swapped in,
 * reported and ended on the thread that steps the host. GatedSource blocks the worker until the
 * test opens its gate, which lets a test look at the runtime while a build is surely unfinished.
 * Running sets up a host with an old scene and chooses whether a frame waits for the worker. After
 * opening the gate the tests keep stepping, because a finished build takes effect only inside a
 * frame.
 */
namespace Lamplit.Engine.Tests.Core;

/// <summary>A background scene load builds on a worker and starts the scene on the frame thread.</summary>
public class BackgroundSceneLoadTests
{
    /// <summary>A scene source that builds on whatever thread asks, held at a gate until the test lets it go.</summary>
    private sealed class GatedSource : ISceneSource, IDisposable
    {
        /// <summary>
        /// Starts closed and, once set, stays open, so it does not matter whether the worker or the
        /// test gets there first.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(false);
        public int BuiltOnThread = -1;
        public Exception? Fault;
        /// <summary>
        /// Written by the worker and read by the test thread, hence volatile. It is set last, when
        /// the scene is complete.
        /// </summary>
        public volatile bool Built;

        public Scene LoadScene(string name, Runtime runtime)
        {
            BuiltOnThread = Environment.CurrentManagedThreadId;
            // Logged before the gate, so the message exists while the build hangs and the tests
            // can see when the runtime lets it through.
            Log.Warning($"building {name}");
            // The timeout turns a forgotten gate into a failed load instead of a worker that hangs
            // for good.
            if (!Gate.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the test never opened the gate");
            if (Fault is not null) throw Fault;
            var s = new Scene(name);
            s.CreateObject("new").AddComponent<Marker>();
            Built = true;
            return s;
        }

        public void Dispose() => Gate.Dispose();
    }

    /// <summary>
    /// Steps once before returning, so the old scene is live and its marker can show whether a load
    /// has replaced it.
    /// </summary>
    private static (HeadlessHost host, Marker old) Running(GatedSource source, bool wait)
    {
        var runtime = new Runtime(seed: 0) { SceneSource = source, WaitForBackgroundLoads = wait };
        runtime.Log.Capture();
        var host = new HeadlessHost(runtime);
        var first = new Scene("first");
        var old = first.CreateObject("old").AddComponent<Marker>();
        runtime.AddScene(first);
        host.Step();
        return (host, old);
    }

    [Fact]
    public void WithoutWaiting_FramesGoOnWhileTheWorkerBuilds_AndTheSceneStartsOnTheFrameAfterItIsReady()
    {
        using var source = new GatedSource();
        var (host, old) = Running(source, wait: false);
        var op = host.Runtime.LoadSceneInBackground("next");
        Assert.Same(op, host.Runtime.SceneLoading);

        for (int i = 0; i < 5; i++) host.Step();
        Assert.NotEqual(Environment.CurrentManagedThreadId, source.BuiltOnThread);
        Assert.True(old.Alive());
        Assert.False(op.HasEnded);
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Text == "building next"); // held back until the load ends

        source.Gate.Set();
        // The condition itself steps the host: waiting alone would never end the operation.
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return op.HasEnded; }, TimeSpan.FromSeconds(30)));
        Assert.True(op.IsDone);
        Assert.Null(host.Runtime.SceneLoading);
        Assert.True(old.Gone());
        var marker = Assert.Single(host.Runtime.FindObjectsOfType<Marker>());
        Assert.Equal("new", marker.Name);
        var said = Assert.Single(host.Runtime.Log.Entries, e => e.Text == "building next");
        // Stepping stopped at the frame that ended the load, so FrameCount is still that frame,
        // and the held-back message must carry its number, not that of the frame in which the
        // worker wrote it.
        Assert.Equal(host.Runtime.Time.FrameCount, said.Frame);
    }

    [Fact]
    public void WithoutWaiting_AFailedBuild_KeepsTheOldScene_AndEndsTheOperationWithTheFault_OnTheFrameThread()
    {
        using var source = new GatedSource { Fault = new InvalidDataException("scenes/next.yaml:3:1: no such type") };
        var (host, old) = Running(source, wait: false);
        var op = host.Runtime.LoadSceneInBackground("next");
        int endedOn = -1;
        // Subscribed while the gate is still closed, so the load cannot end before the handler is
        // in place.
        op.Ended += _ => endedOn = Environment.CurrentManagedThreadId;

        source.Gate.Set();
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return op.HasEnded; }, TimeSpan.FromSeconds(30)));
        Assert.Same(source.Fault, op.Error);
        // HasEnded is true for success and failure alike; IsDone is true only when the new scene
        // was started.
        Assert.False(op.IsDone);
        Assert.Equal(Environment.CurrentManagedThreadId, endedOn);
        Assert.True(old.Alive());
        Assert.Equal(["first"], host.Runtime.Scenes.Select(s => s.Name));
    }

    [Fact]
    public void Waiting_TheFrameThatStartedTheLoadEndsWithTheWorkerDone_AndTheNextFrameStartsTheScene()
    {
        using var source = new GatedSource();
        var (host, old) = Running(source, wait: true);
        // The number of the frame that the next Step will run, which is the one that starts the
        // load.
        long started = host.Runtime.Time.FrameCount + 1;
        SceneLoadOperation? op = null;
        var loader = host.Runtime.Scenes[0].CreateObject("loader").AddComponent<Marker>();
        loader.StartTask(Load());
        // The gate has to be opened from another thread, because the test thread is stuck inside
        // Step until the worker is done.
        _ = Task.Delay(200).ContinueWith(_ => source.Gate.Set(), TaskScheduler.Default);
        host.Step();
        Assert.NotNull(op);
        Assert.True(source.Built); // the frame waited for the worker at its end
        Assert.True(old.Alive());
        Assert.False(op!.HasEnded);

        host.Step();
        Assert.True(op.IsDone);
        Assert.True(old.Gone());
        var said = Assert.Single(host.Runtime.Log.Entries, e => e.Text == "building next");
        // The load begins in frame started and ends one frame later, and the worker's message is
        // stamped with the later one.
        Assert.Equal(started + 1, said.Frame);

        System.Collections.IEnumerator Load()
        {
            yield return null; // on in the frame's tasks
            op = host.Runtime.LoadSceneInBackground("next");
            yield break;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBuiltHook_SeesTheSceneOnTheWorkerBeforeItIsLoaded_AndItsFaultOnlyWarns(bool hookFails)
    {
        using var source = new GatedSource();
        var (host, _) = Running(source, wait: false);
        Scene? seen = null;
        // Starts as true, so a hook that never ran would fail the check below instead of passing
        // unseen.
        bool loadedWhenSeen = true;
        int seenOn = -1;
        host.Runtime.SceneBuilt = s =>
        {
            seen = s;
            loadedWhenSeen = s.IsLoaded;
            seenOn = Environment.CurrentManagedThreadId;
            if (hookFails) throw new IOException("disk gone");
        };
        var op = host.Runtime.LoadSceneInBackground("next");
        source.Gate.Set();
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return op.HasEnded; }, TimeSpan.FromSeconds(30)));

        Assert.True(op.IsDone);
        Assert.Equal(source.BuiltOnThread, seenOn);
        Assert.False(loadedWhenSeen);
        // The hook was given the very scene that is now running, not a copy, and the old scene is
        // gone even when the hook threw.
        Assert.Same(seen, Assert.Single(host.Runtime.Scenes));
        var warned = host.Runtime.Log.Entries.Where(e => e.Text.Contains("work ahead")).ToList();
        // A failing hook costs one warning that names the scene; the load itself still succeeds.
        if (hookFails) Assert.Contains("scene 'next'", Assert.Single(warned).Text);
        else Assert.Empty(warned);
    }
}
