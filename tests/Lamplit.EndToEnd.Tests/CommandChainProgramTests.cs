/*
 * Each test writes a small scene to a temporary folder, runs the program headless on it and reads
 * the log or the error lines. One follows a chain started by scripted key presses and checks the
 * frames on which it ends; the other gives a controller itself as its next command and expects the
 * load to refuse it. The folder is deleted in a finally block, so a failed assertion leaves
 * nothing behind.
 */
namespace Lamplit.EndToEnd.Tests;

/// <summary>A content scene with a key-started command chain, run headless through the program with scripted keys.</summary>
public class CommandChainProgramTests
{
    [Fact]
    public void KeyStartedChain_LogsItsEndAtTheFrameEachNodeTakingOne_AndIgnoresAPressDuringTheRun()
    {
        var dir = Repo.TempDir();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            File.WriteAllText(Path.Combine(dir, "scenes", "Chain.yaml"), """
                objects:
                  - name: Script
                    components:
                      - type: MyCommandController
                        keyCode: Space
                        nextCommand: {object: Script/A}
                    children:
                      - name: A
                        components:
                          - {type: MyCommandBase, nextCommand: {object: Script/B}}
                      - name: B
                        components:
                          - {type: MyCommandBase}
                """);
            var input = Path.Combine(dir, "input.txt");
            // 5: starts a run (A at 5, B at 6, the end at 7); 7: during the run, ignored; 12: a new run.
            File.WriteAllText(input, "5 tap Space\n7 tap Space\n12 tap Space\n");
            var log = Path.Combine(dir, "run.log");
            // Twenty frames run on past the last expected end at 14, so a surplus run would still
            // have time to show in the log.
            var run = ProgramRun.Of("--content", dir, "--scene", "Chain", "--data-dir", Path.Combine(dir, "data"),
                "--headless", "--frames", "20", "--input", input, "--log", log);
            Assert.True(run.ExitCode == 0, run.Err);
            // Whole lines are compared, so both the frames and the number of ends count. The run
            // from 12 passes A at 12 and B at 13 and ends at 14. Had the press at 7 started one, a
            // further end would stand at 9.
            Assert.Equal(["7 info !! end commands !!", "14 info !! end commands !!"],
                File.ReadAllLines(log).Where(l => l.Contains("end commands")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AControllerThatIsItsOwnHead_IsReportedAtLoad_WithItsFileAndLine_NotAStackOverflow()
    {
        var dir = Repo.TempDir();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            // With executeOnStart the chain needs no key, so a loop let through by the load would
            // be run without any input.
            File.WriteAllText(Path.Combine(dir, "scenes", "Loop.yaml"), """
                objects:
                  - name: Script
                    components:
                      - type: MyCommandController
                        executeOnStart: true
                        nextCommand: {object: Script, type: MyCommandController}
                """);
            var run = ProgramRun.Of("--content", dir, "--scene", "Loop", "--data-dir", Path.Combine(dir, "data"), "--headless", "--frames", "5");
            // A stack overflow would kill the process before it could give this exit code and a
            // readable message.
            Assert.Equal(2, run.ExitCode);
            var first = run.ErrLines[0];
            Assert.StartsWith("lamplit: cannot load scene 'Loop': scenes/Loop.yaml:6:22: ", first);
            Assert.Contains("MyCommandController.nextCommand: this link closes a loop", first);
        }
        finally { Directory.Delete(dir, true); }
    }
}
