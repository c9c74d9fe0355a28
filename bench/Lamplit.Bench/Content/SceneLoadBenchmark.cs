using BenchmarkDotNet.Attributes;
using Lamplit.Engine;

namespace Lamplit.Bench.Content;

/// <summary>
/// Building a demo scene from its files, as a background load does on its worker (no hook runs): with a fresh
/// content library, so every file is read and every asset made, and again with the library that built it once
/// (the assets are shared, the scene and its includes are read again: a later switch to the scene).
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
    [Params("Main", "Credits")]
    public string Scene = "";

    private ContentLibrary warm = null!;

    [GlobalSetup]
    public void Setup()
    {
        warm = Library();
        warm.LoadScene(Scene);
    }

    private static ContentLibrary Library() => new(BenchGame.RepoContent(), GameSession.ContentTypes);

    [Benchmark]
    public int FreshLibrary() => Library().LoadScene(Scene).Roots.Count;

    [Benchmark]
    public int SharedLibrary() => warm.LoadScene(Scene).Roots.Count;
}
