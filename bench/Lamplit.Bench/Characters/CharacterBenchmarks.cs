using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Lamplit.Bench.Game;
using Lamplit.Engine;

namespace Lamplit.Bench.Characters;

/// <summary>Importing one character model. The goal is under 20 ms.</summary>
[MemoryDiagnoser]
public class CharacterImportBenchmark
{
    private string path = "";

    [GlobalSetup]
    public void Setup() => path = Path.Combine(BenchGame.RepoContent(), "characters", "mina.glb");

    [Benchmark]
    public ModelAsset ImportMina() => GltfImporter.Load("characters/mina.glb", path, static _ => { });
}

/// <summary>
/// One frame of both characters' animation and skinning, as the frame runs them: each animator advances and
/// poses its skeleton, runs its IK pass (Mina looks at the camera), the spring chain swings, and every skinned
/// mesh is skinned on the CPU. Drawing is measured in the window (LAMPLIT_SKIN_TIMING). The goal is no
/// allocation. In process, on the characters' prefab from the content folder.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcess))]
public class CharacterFrameBenchmark
{
    private sealed class InProcess : ManualConfig
    {
        public InProcess() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1).WithWarmupCount(5).WithIterationCount(20).WithInvocationCount(2_000).WithUnrollFactor(1));
    }

    private HeadlessHost host = null!;
    private Animator[] animators = [];
    private SpringBone[] springs = [];
    private SkinnedMeshRenderer[] skins = [];
    private BenchGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame("characters", "OskarCloseUp");
        host = game.Host;
        var session = game.Session;
        host.Run(120); // Oskar shown, both idling, Mina's look-at fully on
        animators = session.Runtime.FindObjectsOfType<Animator>().Where(a => a.IsActiveAndEnabled).ToArray();
        springs = session.Runtime.FindObjectsOfType<SpringBone>().ToArray();
        skins = session.Runtime.FindObjectsOfType<SkinnedMeshRenderer>().Where(r => r.IsActiveAndEnabled).ToArray();
        if (animators.Length != 2 || skins.Length < 7) throw new InvalidOperationException($"expected both characters: {animators.Length} animators, {skins.Length} skinned meshes");
    }

    [Benchmark]
    public void AnimateAndSkin()
    {
        foreach (var a in animators)
        {
            a.Update(1f / 60);
            a.RunIKPasses();
        }
        foreach (var s in springs) s.Step(1f / 60);
        foreach (var r in skins) r.UpdateSkin();
    }

    [Benchmark]
    public void SkinOnly()
    {
        foreach (var r in skins) r.UpdateSkin();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
