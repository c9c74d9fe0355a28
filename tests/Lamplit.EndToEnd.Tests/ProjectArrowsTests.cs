/*
 * Reads the project files under src, tests and bench as XML and holds them to two rules: which
 * projects each may reference, and to whom internals may be shown. Both tests walk the same list
 * from Projects and gather every breach before asserting, so one failing run names them all.
 * Nothing is built or loaded; only what the project files state is judged.
 */
using System.Xml.Linq;

namespace Lamplit.EndToEnd.Tests;

/// <summary>The projects reference one another only along the arrows of docs/architecture.md.</summary>
public class ProjectArrowsTests
{
    /// <summary>
    /// Maps a project to the most it may reference directly: a listed reference that goes unused
    /// passes, an unlisted one fails. An empty array allows none.
    /// </summary>
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Lamplit.Engine"] = [],
        ["Lamplit.Content"] = ["Lamplit.Engine"],
        ["Lamplit.Game"] = ["Lamplit.Engine", "Lamplit.Content"],
        ["Lamplit.Raylib"] = ["Lamplit.Engine"],
        ["Lamplit"] = ["Lamplit.Engine", "Lamplit.Content", "Lamplit.Game", "Lamplit.Raylib"],
        ["Lamplit.Engine.Tests"] = ["Lamplit.Engine"],
        ["Lamplit.Content.Tests"] = ["Lamplit.Engine", "Lamplit.Content"],
        ["Lamplit.Game.Tests"] = ["Lamplit.Engine", "Lamplit.Content", "Lamplit.Game", "SaveCrashChild"],
        ["Lamplit.Raylib.Tests"] = ["Lamplit.Engine", "Lamplit.Raylib"],
        ["SaveCrashChild"] = ["Lamplit.Engine", "Lamplit.Content", "Lamplit.Game"],
        ["Lamplit.Bench"] = ["Lamplit.Engine", "Lamplit.Content", "Lamplit.Game"],
        ["Lamplit.WindowBench"] = ["Lamplit.Engine", "Lamplit.Raylib", "Lamplit.Content", "Lamplit.Game"],
    };

    /// <summary>
    /// Skips paths with an obj or bin folder in them, so project files copied or generated by a
    /// build are not judged.
    /// </summary>
    private static IEnumerable<string> Projects() =>
        new[] { "src", "tests", "bench" }.SelectMany(d => Directory.EnumerateFiles(Path.Combine(Repo.Root(), d), "*.csproj", SearchOption.AllDirectories))
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    [Fact]
    public void EveryProjectReferencesOnlyWhatItsLayerMayUse()
    {
        var wrong = new List<string>();
        foreach (var path in Projects())
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (name == "Lamplit.EndToEnd.Tests") continue; // above everything: it runs the program
            // A project without an entry is itself a breach, so a new one cannot slip past the
            // table.
            if (!Allowed.TryGetValue(name, out var allowed))
            {
                wrong.Add($"{name}: a project the map does not list; add it to docs/architecture.md and to this table");
                continue;
            }
            foreach (var r in XDocument.Load(path).Descendants("ProjectReference"))
            {
                // Reduces the path to the project's name: ../Lamplit.Engine/Lamplit.Engine.csproj
                // becomes Lamplit.Engine, the form the table uses.
                var target = Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value);
                if (!allowed.Contains(target)) wrong.Add($"{name} -> {target}");
            }
        }
        Assert.Empty(wrong);
    }

    /// <summary>Source projects meet across their public surface: internals are shown to tests and benchmarks only.</summary>
    [Fact]
    public void OnlyTestsAndBenchmarksSeeInternals()
    {
        var grants = new List<string>();
        foreach (var path in Projects())
        {
            var name = Path.GetFileNameWithoutExtension(path);
            foreach (var g in XDocument.Load(path).Descendants("InternalsVisibleTo"))
            {
                var to = g.Attribute("Include")!.Value;
                // A grant passes when its target ends in .Tests or is one of the three named
                // helpers; one from Lamplit.Engine to Lamplit.Game would be reported as
                // "Lamplit.Engine -> Lamplit.Game".
                if (!to.EndsWith(".Tests", StringComparison.Ordinal) && to is not ("SaveCrashChild" or "Lamplit.Bench" or "Lamplit.WindowBench"))
                    grants.Add($"{name} -> {to}");
            }
        }
        Assert.Empty(grants);
    }
}
