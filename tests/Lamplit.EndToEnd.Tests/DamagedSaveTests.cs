/*
 * Runs the program on data folders prepared with one trouble each: a save that cannot be read, a
 * lock that is already held, or a link where the lock file belongs. The outcome is judged by the
 * exit code, the error output or log, and what is left in the folder afterwards. Each test
 * prepares its folder before the run and deletes it at the end, whatever happened.
 */
namespace Lamplit.EndToEnd.Tests;

/// <summary>A damaged save file never stops the game: it is reported once, kept aside and play goes on.</summary>
public class DamagedSaveTests
{
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "truncated", "{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"a\":{\"int\":"u8.ToArray() },
        { "garbage", [0x00, 0xff, 0x13, 0x37, 0x80, 0x7f, 0x41] },
        { "empty", [] },
        { "invalid UTF-8 in a text", [.. "{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"a\":{\"string\":\""u8, 0xC0, 0xAF, .. "\"}}}"u8] },
        { "an escaped half surrogate", "{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"a\":{\"string\":\"\\ud800\"}}}"u8.ToArray() },
        { "the version as text", "{\"format\":\"lamplit-save\",\"version\":\"1\",\"entries\":{}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void GameStarts_WithTheErrorLogged_AndTheBadFileKept(string kind, byte[] bytes)
    {
        var dir = Repo.TempDir();
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            File.WriteAllBytes(Path.Combine(data, "save.svd"), bytes);
            var log = Path.Combine(dir, "run.log");
            var run = ProgramRun.Of("--content", Repo.Content, "--data-dir", data, "--headless", "--frames", "30", "--log", log);
            Assert.True(run.ExitCode == 0, $"{kind}: {run.Err}");
            var errors = File.ReadAllLines(log).Where(l => l.Contains(" error ")).ToArray();
            // Exactly one error may name the save.
            Assert.Single(errors, l => l.Contains("save.svd") && l.Contains("corrupt"));
            var kept = Assert.Single(Directory.GetFiles(data, "save.svd.corrupt-*"));
            // The kept file must match byte for byte, so the bad save is set aside and not
            // rewritten.
            Assert.Equal(bytes, File.ReadAllBytes(kept));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolder_SaysSoInOneLine_AndStopsBeforeItLoads()
    {
        var dir = Repo.TempDir();
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            // The test plays the first game itself by holding the lock until the using block ends.
            Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(data, out var first, out _));
            ProgramRun second;
            using (first)
            {
                second = ProgramRun.Of("--content", Repo.Content, "--data-dir", data, "--headless", "--frames", "5");
                // The lock must still be held here, which shows that the refused run did not
                // release it on its way out.
                Assert.Equal(DataFolderLock.Outcome.Busy, DataFolderLock.TryTake(data, out _, out var why));
                Assert.Contains("held by another running game", why);
            }
            Assert.Equal(2, second.ExitCode);
            Assert.StartsWith("lamplit: the data folder", second.ErrLines[0]);
            Assert.Contains("in use by another running game", second.ErrLines[0]);
            // No save file means the second run ended without writing one.
            Assert.DoesNotContain(Directory.GetFiles(data), f => f.EndsWith(".svd"));

            // Once the first game is gone the folder is free again, and the lock goes with the game.
            var third = ProgramRun.Of("--content", Repo.Content, "--data-dir", data, "--headless", "--frames", "5");
            Assert.True(third.ExitCode == 0, third.Err);
            Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(data, out var again, out _));
            again!.Dispose();
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ALinkPlantedAtTheLockName_IsNotWrittenThrough()
    {
        var dir = Repo.TempDir();
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            var victim = Path.Combine(dir, "victim");
            // The link's target does not exist. Opening the lock file through the link would
            // create it, so its absence after the run shows the link was not followed.
            File.CreateSymbolicLink(Path.Combine(data, DataFolderLock.FileName), victim);
            var run = ProgramRun.Of("--content", Repo.Content, "--data-dir", data, "--headless", "--frames", "5");
            Assert.True(run.ExitCode == 0, run.Err);
            Assert.False(File.Exists(victim));
            // A regular file now stands at the lock's name, in place of the link.
            Assert.Equal(FileKind.Regular, SafeFiles.KindOf(Path.Combine(data, DataFolderLock.FileName)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
