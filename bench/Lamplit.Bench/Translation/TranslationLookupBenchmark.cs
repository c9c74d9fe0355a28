/*
 * Fills an importer's table directly, without reading a CSV, then times getValue against it with
 * the same fallback text. Setup must run first, since it supplies both the table and the key used
 * for the hit.
 */
using BenchmarkDotNet.Attributes;
using Lamplit.Engine;

namespace Lamplit.Bench.Translation;

/// <summary>Looking a text up in a table of 100,000 rows: a hit, a miss and a column past the row. None allocates.</summary>
[MemoryDiagnoser]
public class TranslationLookupBenchmark
{
    private CSVImporter importer = null!;
    private string hit = "";
    private readonly string miss = "00000000-0000-0000-0000-000000000000";

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(seed: 1);
        var scene = new Scene("bench");
        importer = new CSVImporter();
        scene.CreateObject("CSVImporter").AddComponent(importer, runHooks: false);
        runtime.AddScene(scene);
        for (int i = 0; i < TranslationImportBenchmark.Rows; i++)
            importer.dic[Guid.NewGuid().ToString("D")] = [$"line {i}", "-", "-", "-"];
        // Takes the key after skipping 50,000, so it is one the table really holds.
        hit = importer.dic.Keys.Skip(TranslationImportBenchmark.Rows / 2).First();
    }

    [Benchmark]
    public string Hit() => importer.getValue(hit, 0, "authored");

    [Benchmark]
    public string Miss() => importer.getValue(miss, 0, "authored");

    /// <summary>
    /// Each row holds four texts at indexes 0 to 3, so index 4 is the first one out of range.
    /// </summary>
    [Benchmark]
    public string ColumnPastTheRow() => importer.getValue(hit, 4, "authored");
}
