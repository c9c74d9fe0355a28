using System.Text;
using BenchmarkDotNet.Attributes;
using Lamplit.Engine;

namespace Lamplit.Bench.Content;

/// <summary>
/// Reading large content files: a scene of N root objects, and a file whose one mapping has N keys (read to the
/// end, then refused for its stray key). Both should grow in step with N: ten times the file, about ten times the time.
/// </summary>
[MemoryDiagnoser]
public class LargeSceneBenchmark
{
    [Params(2_000, 20_000)]
    public int N;

    private string root = "";

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("lamplit-bench-content-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        var objects = new StringBuilder("objects:\n");
        for (int i = 0; i < N; i++) objects.Append($"  - name: O{i}\n    position: [{i}, 0, 0]\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Objects.yaml"), objects.ToString());
        var keys = new StringBuilder("objects: []\nwide:\n");
        for (int i = 0; i < N; i++) keys.Append($"  k{i}: {i}\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Keys.yaml"), keys.ToString());
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    [Benchmark]
    public int SceneOfManyObjects() => new ContentLibrary(root, ContentTypeCatalogue.Of()).LoadScene("Objects").Roots.Count;

    [Benchmark]
    public int MappingOfManyKeys()
    {
        try { new ContentLibrary(root, ContentTypeCatalogue.Of()).LoadScene("Keys"); }
        catch (ContentException e) { return e.Line; }
        return 0;
    }
}
