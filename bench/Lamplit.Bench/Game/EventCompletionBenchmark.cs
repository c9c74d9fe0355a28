using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Lamplit.Bench.Game;

/// <summary>
/// Completing, one after the other, every event of a sequence of N (each completion starts the next), and the same
/// for a parallel group of N (each completion checks whether the group is done). The goal is 10,000 under 5 ms.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcess))]
public class EventCompletionBenchmark
{
    private sealed class InProcess : ManualConfig
    {
        public InProcess() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(10));
    }

    [Params(1_000, 10_000)]
    public int Events;

    [Params(false, true)]
    public bool Parallel;

    private EventContentAsset list = null!;
    private EventAsset[] children = [];

    [IterationSetup]
    public void Setup()
    {
        var root = new EventAsset { Name = "root", coEventIsParallel = Parallel };
        children = new EventAsset[Events];
        for (int i = 0; i < Events; i++)
        {
            children[i] = new EventAsset { Name = "e" + i, parentEvent = root };
            root.coEventList.Add(children[i]);
        }
        list = new EventContentAsset { EventList = [root] };
        list.activeEvent(root);
    }

    [Benchmark]
    public void CompleteAllInTurn()
    {
        foreach (var e in children) list.completeEvent(e, false);
        if (list.EventList[0].stateType != EventAsset.StateType.Complete) throw new InvalidOperationException("the root did not complete");
    }
}
