/*
 * Runs the program's entry logic in-process through ProgramRun.Of and checks the exit code, the
 * printed lines and the files left behind. Runs that write use a fresh temporary folder, with
 * either the repository's content or the one-scene folder that TinyContent builds. Runs that must
 * be refused share one shape: exit code Cli.UsageError and exactly two error lines, the first
 * naming the cause. Two tests skip the program and call GameRun.OneLine and DataFolders.Default
 * directly.
 */
using System.Text.RegularExpressions;

namespace Lamplit.EndToEnd.Tests;

public class ProgramTests
{
    /// <summary>
    /// Frame number, level and text, parted by single spaces. The text may be empty, but the space
    /// after the level may not be missing.
    /// </summary>
    private static readonly Regex LogLine = new(@"^\d+ (info|warning|error) .*$");

    [Fact]
    public void TheDefaultContent_RunsHeadless_AndWritesOneLogLinePerEntry()
    {
        var dir = Repo.TempDir();
        // Neither "logs" nor "data" exists yet, because TempDir makes only the outer folder; the
        // run has to create both.
        var log = Path.Combine(dir, "logs", "run.log");
        var run = ProgramRun.Of("--content", Repo.Content, "--headless", "--frames", "120", "--log", log, "--data-dir", Path.Combine(dir, "data"));

        // Assert.True rather than Assert.Equal, so that a failure shows what the program printed
        // to its error output.
        Assert.True(run.ExitCode == 0, run.Err);
        var lines = File.ReadAllLines(log);
        Assert.All(lines, l => Assert.Matches(LogLine, l));
        Assert.DoesNotContain(lines, l => l.Contains(" error "));
        Assert.True(Directory.Exists(Path.Combine(dir, "data")));
        // Frame numbers never go backwards.
        var frames = lines.Select(l => long.Parse(l[..l.IndexOf(' ')])).ToList();
        // Sorting leaves the list unchanged only if it was already in order. Equal neighbours are
        // allowed, since one frame may log several entries: 3, 3, 5 passes and 3, 5, 4 fails.
        Assert.Equal(frames.Order(), frames);
    }

    [Fact]
    public void ScriptedClicks_ReachTheObjectUnderThePointer_AndTheLogNamesTheirFrame()
    {
        // The box lies four units along z from a camera that is given no position, so the middle
        // of the screen points at it and a corner does not.
        var content = TinyContent("""
            objects:
              - name: Cam
                tag: MainCamera
                components:
                  - {type: Camera}
              - name: Box
                position: [0, 0, 4]
                components:
                  - {type: BoxCollider}
                  - {type: ClickProbe, message: "pressed"}
            """);
        File.WriteAllText(Path.Combine(content, "input.txt"), "# a click in the middle of the screen, then one in a corner\n10 click 640 360\n20 click 5 5\n");
        var log = Path.Combine(content, "run.log");

        var run = ProgramRun.Of("--content", content, "--headless", "--frames", "30", "--input", Path.Combine(content, "input.txt"),
            "--log", log, "--data-dir", Path.Combine(content, "data"));

        Assert.True(run.ExitCode == 0, run.Err);
        // Equality with the whole file proves both halves: the click of frame 10 is logged under
        // its own number, and the corner click of frame 20 adds no entry.
        Assert.Equal(["10 info pressed Box"], File.ReadAllLines(log));
    }

    [Fact]
    public void MultiLineLogTexts_StayOnOneLine()
    {
        Assert.Equal("3 warning a\\nb", GameRun.OneLine(new LogEntry(3, LogLevel.Warning, "a\nb")));
        // A Windows line ending must give one escaped \n, not two, and a lone carriage return
        // counts as a line break too.
        Assert.Equal("3 info a\\nb\\nc", GameRun.OneLine(new LogEntry(3, LogLevel.Info, "a\r\nb\rc")));
    }

    /// <summary>
    /// Each row holds the arguments and a text that the first error line must contain.
    /// </summary>
    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["--bogus"], "--bogus" },
        { ["--headless", "--frames", "0"], "--frames" },
        { ["--headless", "--frames", "many"], "'many'" },
        { ["--headless", "--content", "/no/such/folder"], "content folder '/no/such/folder' not found" },
        { ["--headless", "--scene", "Nowhere"], "scenes/Nowhere.yaml" },
        { ["content", "guids", "--content", "/no/such/folder"], "not found" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Mistakes_GiveOneLineAndAUsageHint_AndANonZeroExit(string[] args, string expected)
    {
        // A row that names its own content folder keeps it; the others get the repository's, so
        // that only the intended mistake can stop them. Game runs also get a data folder, which
        // the "content" command is not given. So "--bogus" becomes "--bogus --content <repo>
        // --data-dir <temp>".
        string[] full = args.Contains("--content") ? args : [.. args, "--content", Repo.Content];
        if (args[0] != "content") full = [.. full, "--data-dir", Repo.TempDir()];
        var run = ProgramRun.Of(full);

        Assert.Equal(Cli.UsageError, run.ExitCode);
        Assert.Equal(2, run.ErrLines.Length);
        Assert.StartsWith("lamplit: ", run.ErrLines[0]);
        Assert.Contains(expected, run.ErrLines[0]);
        Assert.Equal("Run 'lamplit --help' for usage.", run.ErrLines[1]);
        // Stack trace lines in .NET begin this way, so a dumped exception fails here.
        Assert.DoesNotContain("   at ", run.Err);
    }

    [Fact]
    public void ABadInputScriptLine_IsNamedByFileAndLine()
    {
        var dir = Repo.TempDir();
        var script = Path.Combine(dir, "input.txt");
        // The blank second line still counts, which is why the bad line is reported as 3.
        File.WriteAllText(script, "1 press Tab\n\n3 press Bogus\n");

        var run = ProgramRun.Of("--content", Repo.Content, "--headless", "--input", script, "--data-dir", dir);

        Assert.Equal(Cli.UsageError, run.ExitCode);
        Assert.Contains($"{script}:3: unknown key 'Bogus'", run.ErrLines[0]);
        Assert.Equal(2, run.ErrLines.Length);
    }

    [Theory]
    [InlineData("2 scroll abc", "'abc' is not a number")]
    [InlineData("2 tap ٥", "unknown key '٥'")]
    [InlineData("2 tap A,B", "unknown key 'A,B'")]
    public void AnInputLineIsCheckedWhole_BeforeTheFirstFrame(string bad, string expected)
    {
        var dir = Repo.TempDir();
        var script = Path.Combine(dir, "input.txt");
        File.WriteAllText(script, "1 press Tab\n" + bad + "\n");
        var log = Path.Combine(dir, "run.log");

        var run = ProgramRun.Of("--content", Repo.Content, "--headless", "--frames", "5", "--input", script, "--data-dir", dir, "--log", log);

        Assert.Equal(Cli.UsageError, run.ExitCode);
        Assert.Contains($"{script}:2: {expected}", run.ErrLines[0]);
        Assert.Equal(2, run.ErrLines.Length);
        // The log may be missing or hold entries of frame 0 only. A line such as "1 info ..."
        // would mean that play began before the script was checked through.
        Assert.False(File.Exists(log) && File.ReadAllLines(log).Any(l => !l.StartsWith("0 ")), "a frame ran");
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a device")]
    [InlineData("a folder")]
    [InlineData("not UTF-8")]
    public void AnInputFileThatIsNoScript_IsRefusedInOneLine_WithoutWaiting(string what)
    {
        var dir = Repo.TempDir();
        var script = Path.Combine(dir, "input.txt");
        switch (what)
        {
            case "a pipe":
                using (var p = System.Diagnostics.Process.Start("mkfifo", script)) p.WaitForExit();
                break;
            case "a device": script = "/dev/zero"; break;
            case "a folder": script = dir; break;
            default: File.WriteAllBytes(script, [.. "1 tap A\n2 tap "u8, 0xFF, .. "\n"u8]); break;
        }

        var run = ProgramRun.Of("--content", Repo.Content, "--headless", "--frames", "5", "--input", script, "--data-dir", Path.Combine(dir, "data"));

        Assert.Equal(Cli.UsageError, run.ExitCode);
        Assert.StartsWith("lamplit: ", run.ErrLines[0]);
        // Only the encoding mistake belongs to a line; the other three are refused as a whole
        // file.
        Assert.Contains(what == "not UTF-8" ? ":2: the line is not valid UTF-8" : "input script", run.ErrLines[0]);
        Assert.Equal(2, run.ErrLines.Length);
    }

    [Fact]
    public void ALogFileOnAFullDisk_IsReportedOnce_AndPlayGoesOn()
    {
        var dir = Repo.TempDir();
        // On Linux, writes to /dev/full fail as if the disk had no space left.
        var run = ProgramRun.Of("--content", Repo.Content, "--headless", "--frames", "60", "--data-dir", dir, "--log", "/dev/full");

        Assert.True(run.ExitCode == 0, run.Err);
        // Single is the point here: the run lasts 60 frames, yet the failed log may be mentioned
        // in one line only.
        var line = Assert.Single(run.ErrLines, l => l.Contains("/dev/full"));
        Assert.Contains("could not be written", line);
        Assert.Contains("the game goes on", line);
        Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.FileName)));
    }

    [Fact]
    public void AContentError_NamesFileLineAndColumn()
    {
        var content = TinyContent("""
            objects:
              - name: Lamp
                components:
                  - {type: MeshRendrer}
            """);

        var run = ProgramRun.Of("--content", content, "--headless", "--data-dir", content);

        Assert.Equal(Cli.UsageError, run.ExitCode);
        Assert.Matches(@"^lamplit: cannot load scene 'Main': scenes/Main\.yaml:4:\d+: .*unknown type 'MeshRendrer'", run.ErrLines[0]);
        Assert.Equal(2, run.ErrLines.Length);
    }

    [Fact]
    public void AHeadlessScreenshot_IsANote_NotAFailure()
    {
        var content = TinyContent("objects:\n  - name: Empty\n");
        var shot = Path.Combine(content, "shot.png");

        var run = ProgramRun.Of("--content", content, "--headless", "--frames", "3", "--screenshot", shot, "--data-dir", content);

        Assert.Equal(0, run.ExitCode);
        // The note is expected on standard output, and the exit code stays 0.
        Assert.Contains("nothing to capture", run.Out);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void TheGuidsCommand_ChecksWithoutWriting_ThenFillsIn()
    {
        var content = TinyContent("objects:\n  - name: Empty\n");
        Directory.CreateDirectory(Path.Combine(content, "events"));
        var asset = Path.Combine(content, "events", "arrival.yaml");
        File.WriteAllText(asset, "type: EventAsset\neventName: The arrival\n");

        // With a guid missing, --check must return 1 and leave the text as it was.
        var check = ProgramRun.Of("content", "guids", "--content", content, "--check");
        Assert.Equal(1, check.ExitCode);
        Assert.Equal("type: EventAsset\neventName: The arrival\n", File.ReadAllText(asset));

        var fill = ProgramRun.Of("content", "guids", "--content", content);
        Assert.Equal(0, fill.ExitCode);
        // The anchors span the whole text, so the guid must go in after the type and the other
        // lines must survive unchanged. The second --check then returns 0 because nothing is
        // missing any more.
        Assert.Matches(@"^type: EventAsset\nguid: [0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\neventName: The arrival\n$", File.ReadAllText(asset));
        Assert.Equal(0, ProgramRun.Of("content", "guids", "--content", content, "--check").ExitCode);
    }

    [Fact]
    public void TheDataFolder_FollowsXdgDataHome_WhenItIsAbsolute()
    {
        // The expected paths hold for neither Windows nor macOS, so there the test passes without
        // checking anything.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // The variable lookup is passed in as a function, so the process environment stays
        // untouched. A relative value is treated like an unset one, and both lead to the folder
        // under the home directory.
        Assert.Equal(Path.Combine("/xdg", "Lamplit"), DataFolders.Default(n => n == "XDG_DATA_HOME" ? "/xdg" : null));
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(Path.Combine(home, ".local", "share", "Lamplit"), DataFolders.Default(n => n == "XDG_DATA_HOME" ? "relative/dir" : null));
        Assert.Equal(Path.Combine(home, ".local", "share", "Lamplit"), DataFolders.Default(_ => null));
    }

    /// <summary>A fresh content folder whose Main scene is <paramref name="mainScene"/>.</summary>
    private static string TinyContent(string mainScene)
    {
        var dir = Repo.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        // Raw string literals carry the line endings of their source file; turning them into \n
        // gives the same scene file on every checkout.
        File.WriteAllText(Path.Combine(dir, "scenes", "Main.yaml"), mainScene.ReplaceLineEndings("\n") + "\n");
        return dir;
    }
}
