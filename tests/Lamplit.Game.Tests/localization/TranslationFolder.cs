using System.Text;

namespace Lamplit.Game.Tests.Localization;

/// <summary>A fresh game-data folder with a "Translation" sub-folder, and a runtime that reads from it.</summary>
internal sealed class TranslationFolder : IDisposable
{
    public TranslationFolder()
    {
        Root = Directory.CreateTempSubdirectory("lamplit-talk-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "Translation"));
        Host = new HeadlessHost();
        Host.Runtime.GameDataPath = Root;
        Host.Runtime.Log.Capture();
    }

    /// <summary>The Japanese font shipped with the demo's content.</summary>
    public static string ShippedFont() => ShippedFontFrom();

    // Found from this file's place in the repository, whoever calls.
    private static string ShippedFontFrom([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../content/Translation/ja/font/DroidSansFallbackFull.ttf"));

    public string Root { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    public string Write(string name, string text) => WriteBytes(name, Encoding.UTF8.GetBytes(text));

    public string WriteBytes(string name, byte[] bytes)
    {
        var path = Path.Combine(Root, "Translation", name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Loads a scene holding a CSVImporter over <paramref name="fileNames"/>; the table is read as it is created.</summary>
    public CSVImporter Importer(params string[] fileNames)
    {
        var scene = new Scene("t");
        var imp = new CSVImporter { fileNames = fileNames };
        scene.CreateObject("CSVImporter").AddComponent(imp, runHooks: false);
        Runtime.AddScene(scene);
        return imp;
    }

    public IEnumerable<LogEntry> Log => Runtime.Log.Entries;

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
