using System.Runtime.CompilerServices;
using Lamplit.Engine;

namespace Lamplit.Bench;

/// <summary>
/// The demo opened for a benchmark as the program opens it: the repository's content, a fresh data folder of its
/// own and seed 0, the scene loaded, on a headless host. Disposing ends the host and removes the data folder.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private readonly string dataDir;

    public GameSession Session { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Session.Runtime;

    /// <param name="name">Names the data folder, so a left-over one says which benchmark made it.</param>
    /// <param name="scene">The scene to load.</param>
    /// <param name="prepare">Runs on the loaded scene before the host is made (extra objects, copies).</param>
    public BenchGame(string name, string scene = "Main", Action<Runtime>? prepare = null)
    {
        dataDir = Directory.CreateTempSubdirectory("lamplit-bench-" + name).FullName;
        Session = GameSession.Open(new GameSessionOptions { ContentDir = RepoContent(), DataDir = dataDir, Seed = 0 });
        Session.LoadScene(scene);
        prepare?.Invoke(Session.Runtime);
        Host = new HeadlessHost(Session.Runtime);
    }

    /// <summary>The repository's content folder: the first "content" holding "scenes" above this source file or the program.</summary>
    public static string RepoContent([CallerFilePath] string here = "")
    {
        foreach (var start in new[] { Path.GetDirectoryName(here), AppContext.BaseDirectory })
            for (var d = start is null ? null : new DirectoryInfo(start); d is not null; d = d.Parent)
                if (Directory.Exists(Path.Combine(d.FullName, "content", "scenes"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found above the benchmark");
    }

    public void Dispose()
    {
        Host.End();
        Directory.Delete(dataDir, recursive: true);
    }
}
