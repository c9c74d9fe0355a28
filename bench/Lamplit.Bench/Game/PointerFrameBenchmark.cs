using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Lamplit.Engine;

namespace Lamplit.Bench.Game;

/// <summary>
/// One frame of the pointer raycaster in the demo's parlour with all its colliders: the ray from the pointer, the
/// UI test, and the name label. <see cref="StayOnTheCoat"/> keeps the pointer on one object (the name is cached);
/// <see cref="AlternateClockAndCoat"/> moves it to the other object every frame, so every frame also looks the
/// name up in the translation table and sets the label's text; <see cref="OnTheCeiling"/> points at a collider
/// that is nobody's object (the label hides). The goal is under 20 us and no allocation.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcess))]
public class PointerFrameBenchmark
{
    private sealed class InProcess : ManualConfig
    {
        public InProcess() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1).WithWarmupCount(5).WithIterationCount(20).WithInvocationCount(20_000).WithUnrollFactor(1));
    }

    private HeadlessHost host = null!;
    private BenchGame game = null!;
    private LookGameRaycast raycaster = null!;
    private Vector2 coat, clock;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame("pointer");
        host = game.Host;
        // New game on the title, then on until the loading screen has gone and the opening talk is up.
        host.Input.Click(120, new Vector2(640, 427));
        host.Run(600);
        var rt = host.Runtime;
        raycaster = rt.FindFirstObjectOfType<LookGameRaycast>()!;
        coat = ScreenPoint(rt, "CaseOne/Coat/Early");
        clock = ScreenPoint(rt, "CaseOne/Clock/Early");
        rt.Input.MovePointer(coat);
        raycaster.Step();
        if (RaycastUIScript.Instance!.text!.text != "Edgar's coat") throw new InvalidOperationException("the pointer does not find the coat");
    }

    private static Vector2 ScreenPoint(Runtime rt, string path)
    {
        var c = rt.Scenes[0].Find(path)!.GetComponent<Collider>()!;
        var s = Camera.GetMain(rt)!.WorldToScreenPoint(c.Transform.TransformPoint(c.center));
        return new Vector2(s.X, s.Y);
    }

    [IterationSetup]
    public void Current() => host.Runtime.MakeCurrent();

    [Benchmark]
    public void StayOnTheCoat()
    {
        host.Runtime.Input.MovePointer(coat);
        raycaster.Step();
    }

    [Benchmark]
    public void AlternateClockAndCoat()
    {
        flip = !flip;
        host.Runtime.Input.MovePointer(flip ? clock : coat);
        raycaster.Step();
    }

    [Benchmark]
    public void OnTheCeiling()
    {
        host.Runtime.Input.MovePointer(new Vector2(640, 4));
        raycaster.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
