namespace Lamplit.EndToEnd.Tests;

/// <summary>A damaged save file never stops the game: it is reported once, kept aside and play goes on.</summary>
public class DamagedSaveTests
{
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "truncated", "{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"a\":{\"int\":"u8.ToArray() },
        { "garbage", [0x00, 0xff, 0x13, 0x37, 0x80, 0x7f, 0x41] },
        { "empty", [] },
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
            Assert.Single(errors, l => l.Contains("save.svd") && l.Contains("corrupt"));
            var kept = Assert.Single(Directory.GetFiles(data, "save.svd.corrupt-*"));
            Assert.Equal(bytes, File.ReadAllBytes(kept));
        }
        finally { Directory.Delete(dir, true); }
    }
}
