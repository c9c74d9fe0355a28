using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Lamplit.Bench.Game;
using Lamplit.Engine;

namespace Lamplit.Bench.Engine;

/// <summary>
/// How a steady headless frame of the demo's Main scene grows with the scene: with more animated characters
/// (copies of Mina, each with its animator, IK pass looking at the camera, spring chain and skinned meshes) and with
/// more inert objects (empty objects, a hundred under each parent). The goals: 64 characters under 1 ms of logic a
/// frame; 50,000 inert objects adding under 0.3 ms to the frame (compare with <see cref="InertObjects"/> at 0).
/// <see cref="RendererReads"/> is what the desktop renderer and the screen-text layer read each frame (cameras,
/// lights, mesh renderers, skinned mesh renderers, screen texts), without the drawing.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcess))]
public class SceneScalingBenchmark
{
    private sealed class InProcess : ManualConfig
    {
        public InProcess() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(10).WithInvocationCount(500).WithUnrollFactor(1));
    }

    private HeadlessHost host = null!;
    private BenchGame game = null!;

    /// <summary>Characters and inert objects: one grows while the other stays at the scene's own.</summary>
    public static IEnumerable<string> Cases => ["chars 1, inert 0", "chars 4, inert 0", "chars 16, inert 0", "chars 64, inert 0",
        "chars 1, inert 1000", "chars 1, inert 10000", "chars 1, inert 50000"];

    [ParamsSource(nameof(Cases))]
    public string Case = "";

    private int Characters => int.Parse(Case.Split(',')[0].Split(' ')[1]);
    private int InertObjects => int.Parse(Case.Split(',')[1].Trim().Split(' ')[1]);

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame("scaling", prepare: AddCharactersAndInertObjects);
        host = game.Host;
        host.Run(300);
    }

    private void AddCharactersAndInertObjects(Runtime rt)
    {
        var mina = rt.FindObject("Mina") ?? throw new InvalidOperationException("Mina is not in the Main scene");
        for (int i = 1; i < Characters; i++)
        {
            var copy = rt.Instantiate(mina);
            copy.Transform.Position = mina.Transform.Position + new Vector3(0.6f * (i % 8), 0, 0.6f * (i / 8));
        }
        var scene = rt.Scenes[0];
        SceneObject? parent = null;
        for (int i = 0; i < InertObjects; i++)
        {
            if (i % 100 == 0) parent = scene.CreateObject($"Inert{i / 100}");
            scene.CreateObject($"inert{i}", parent!.Transform);
        }
    }

    [Benchmark]
    public void Frame() => host.Step();

    [Benchmark]
    public int RendererReads() => RendererReadsOf(host.Runtime);

    internal static int RendererReadsOf(Runtime rt)
    {
        int n = 0;
        if (Camera.GetMain(rt) is not null) n++;
        foreach (var l in Light.AllEnabled(rt)) if (l.IsActiveAndEnabled) n++;
        foreach (var r in MeshRenderer.AllEnabled(rt)) if (r.IsActiveAndEnabled) n++;
        foreach (var r in SkinnedMeshRenderer.AllEnabled(rt)) if (r.IsActiveAndEnabled) n++;
        foreach (var t in ScreenText.AllEnabled(rt)) if (t.IsActiveAndEnabled) n++;
        return n;
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
