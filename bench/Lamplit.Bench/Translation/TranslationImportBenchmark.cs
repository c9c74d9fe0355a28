/*
 * Writes one generated CSV to a temporary folder, then times three ways of reading it. Setup
 * builds the file once and points the importer at it through the runtime's data path and a file
 * name, while the two Sep readers open it by full path. Each benchmark reads the whole file again
 * and returns a count or total, so its work has a used result. Cleanup deletes the folder.
 */
using System.Runtime.InteropServices;
using System.Text;
using BenchmarkDotNet.Attributes;
using Lamplit.Engine;
using nietras.SeparatedValues;

namespace Lamplit.Bench.Translation;

/// <summary>
/// Reading a 100,000-row translation file into the table, beside Sep (quote parsing off) reading the same file:
/// once building the same table, once only walking the fields. Rows per second = 100,000 / mean.
/// </summary>
[MemoryDiagnoser]
public class TranslationImportBenchmark
{
    public const int Rows = 100_000;

    private string dataDir = "";
    private string path = "";
    private CSVImporter importer = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("lamplit-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(dataDir, "Translation"));
        path = Path.Combine(dataDir, "Translation", "big.csv");
        WriteFile(path, Rows);

        var runtime = new Runtime(seed: 1) { GameDataPath = dataDir };
        var scene = new Scene("bench");
        importer = new CSVImporter();
        scene.CreateObject("CSVImporter").AddComponent(importer, runHooks: false);
        runtime.AddScene(scene);
        importer.fileNames = ["big.csv"];
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dataDir, recursive: true);

    /// <summary>A file shaped like the exporters' output: a header, then talk lines, some with line breaks and Japanese.</summary>
    public static void WriteFile(string path, int rows)
    {
        // The fixed seed repeats line lengths and word choices between runs; the ids come from
        // Guid.NewGuid and differ each time.
        var rnd = new Random(42);
        var sb = new StringBuilder("\uFEFFmemo1,memo2,id,data1,data2,data3,data4\n");
        string[] words = ["the", "lamp", "is", "dark", "Mina", "said", "灯台", "の", "明かり", "が", "消えた", "Edgar", "harbour", "letter"];
        for (int i = 0; i < rows; i++)
        {
            sb.Append("Talk node ").Append(i / 10).Append(',').Append(i).Append(',').Append(Guid.NewGuid().ToString("D")).Append(',');
            int n = rnd.Next(4, 14);
            for (int w = 0; w < n; w++)
            {
                if (w > 0) sb.Append(rnd.Next(8) == 0 ? "<LF>" : " ");
                sb.Append(words[rnd.Next(words.Length)]);
            }
            // Completes seven columns: memo1, memo2, id, data1 and three dashes. No word holds a
            // comma or quote, so reading with quote parsing off splits rows correctly.
            sb.Append(",-,-,-\n");
        }
        // The encoder adds no byte order mark because the text already begins with one; otherwise
        // the file would start with two.
        File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
    }

    [Benchmark]
    public int Import()
    {
        // A fresh table makes each invocation insert its rows again instead of meeting ids left by
        // the previous one.
        importer.dic = new Dictionary<string, string[]>();
        importer.importCSV();
        return importer.dic.Count;
    }

    [Benchmark(Baseline = true)]
    public int SepSameTable()
    {
        var dic = new Dictionary<string, string[]>();
        using var reader = Sep.Reader(o => o with { HasHeader = false, DisableQuotesParsing = true, DisableColCountCheck = true }).FromFile(path);
        foreach (var row in reader)
        {
            if (row[0].Span.SequenceEqual("memo1") || row.ColCount < 7) continue;
            // One hash lookup both tests for the id and reserves its entry. The first row with an
            // id wins, and slot must be filled before the dictionary changes again.
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(dic, row[2].ToString(), out bool exists);
            if (exists) continue;
            var texts = new string[4];
            for (int i = 0; i < 4; i++)
            {
                var s = row[3 + i].ToString();
                texts[i] = s.Contains("<LF>", StringComparison.Ordinal) ? s.Replace("<LF>", "\n", StringComparison.Ordinal) : s;
            }
            slot = texts;
        }
        return dic.Count;
    }

    [Benchmark]
    public int SepFieldsOnly()
    {
        int total = 0;
        using var reader = Sep.Reader(o => o with { HasHeader = false, DisableQuotesParsing = true, DisableColCountCheck = true }).FromFile(path);
        foreach (var row in reader)
        {
            if (row.ColCount < 7) continue;
            // Columns 2 to 6 are the id and four texts, measured as spans without creating
            // strings.
            for (int i = 2; i < 7; i++) total += row[i].Span.Length;
        }
        return total;
    }
}
