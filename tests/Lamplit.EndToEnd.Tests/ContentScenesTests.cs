/*
 * Turns each YAML file in the content's scenes folder into a case of its own and runs the program
 * on it for 240 frames with a fresh data folder, so a new scene is covered once its file exists.
 */
namespace Lamplit.EndToEnd.Tests;

/// <summary>Every scene the content ships starts and runs headless without logging an error.</summary>
public class ContentScenesTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Repo.Content, "scenes"), "*.yaml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void ShippedScene_RunsWithoutErrors(string scene)
    {
        var dir = Repo.TempDir();
        try
        {
            var log = Path.Combine(dir, "run.log");
            var run = ProgramRun.Of("--content", Repo.Content, "--scene", scene, "--data-dir", Path.Combine(dir, "data"),
                "--headless", "--frames", "240", "--log", log);
            Assert.True(run.ExitCode == 0, run.Err);
            // The program can log an error and still exit with 0, so the log is searched too.
            Assert.DoesNotContain(File.ReadAllLines(log), l => l.Contains(" error "));
        }
        finally { Directory.Delete(dir, true); }
    }
}
