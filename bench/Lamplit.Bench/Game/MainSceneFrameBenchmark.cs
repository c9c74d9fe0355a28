using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Lamplit.Engine;

namespace Lamplit.Bench.Game;

/// <summary>
/// A steady frame of the demo's Main scene on the headless host, started through the game session as the program
/// starts it: the opening talk has typed its first line and waits for a click, the lamp model turns, the
/// characters blink and look. The goal is no allocation on the frame thread; the frame a blink starts allocates its
/// frame task (about 200 bytes every few seconds), which the mean shows as a fraction of a byte. In process, so the
/// frames counted are the game's own. The drawn frame (renderer and layers included) is counted by the program
/// itself: LAMPLIT_FRAME_ALLOC=1 lamplit --frames N prints the frame thread's allocations after the warm-up.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcess))]
public class MainSceneFrameBenchmark
{
    private sealed class InProcess : ManualConfig
    {
        public InProcess() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1).WithWarmupCount(5).WithIterationCount(20).WithInvocationCount(20_000).WithUnrollFactor(1));
    }

    private BenchGame game = null!;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame("main");
        host = game.Host;
        host.Run(600); // past the opening fade and the first typed line
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
