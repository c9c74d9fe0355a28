/*
 * Runs the program with --audio-log and checks the tab-separated file it writes, or the exit code
 * and error lines when it cannot write one. Rows splits the data lines into columns for the tests
 * that read the log. One test builds its own scene and sound, the others play the repository's
 * content. The two failures differ: a log that cannot be created ends the run, while one that
 * fails during writing leaves the game going.
 */
namespace Lamplit.EndToEnd.Tests;

public class AudioLogTests
{
    /// <summary>A 16-bit mono WAV of <paramref name="frames"/> samples of a quiet square wave.</summary>
    private static void WriteWav(string path, int frames, int rate = 8000)
    {
        using var w = new BinaryWriter(File.Create(path));
        // The RIFF size leaves out its own first 8 bytes: 44 header bytes less 8 is 36, plus two
        // per sample, so 8000 frames give 16036. The u8 literals write bare bytes, where a string
        // would get a length in front.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        // The casts matter, since they make fields two bytes wide instead of four. The bytes per
        // second are rate * 2, for one channel of two-byte samples.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        // The sign flips every 20 samples, so one wave takes 40, which is 200 Hz at the default
        // rate.
        for (int i = 0; i < frames; i++) w.Write((short)(i / 20 % 2 == 0 ? 3000 : -3000));
    }

    /// <summary>
    /// Leaves out the header line. Empty fields are kept by the split, so the number of columns can
    /// be checked.
    /// </summary>
    private static string[][] Rows(string file) => File.ReadAllLines(file).Skip(1).Select(l => l.Split('\t')).ToArray();

    [Fact]
    public void HeadlessRun_WritesEverySoundPlayedStoppedOrChanged_OneTabSeparatedLineEach()
    {
        var dir = Repo.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        WriteWav(Path.Combine(dir, "sounds", "hum.wav"), 8000);
        File.WriteAllText(Path.Combine(dir, "scenes", "Main.yaml"), """
            objects:
              - name: Parlour
                children:
                  - name: Music
                    components:
                      - {type: AudioSource, clip: sounds/hum.wav, volume: 0.25, loop: true, playOnAwake: true}
            """.ReplaceLineEndings("\n") + "\n");
        var log = Path.Combine(dir, "out", "audio.tsv");

        var run = ProgramRun.Of("--content", dir, "--headless", "--frames", "5", "--audio-log", log, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(run.ExitCode == 0, run.Err);
        var lines = File.ReadAllLines(log);
        Assert.Equal("frame\ttime\tevent\tsource\tclip\tvolume\tpitch\tloop\tscale", lines[0]);
        // The whole log must be this one row: the sound starts on frame 1, at 1/60 of a second
        // rounded to 0.017, and its looping adds no further event within the five frames.
        Assert.Equal([["1", "0.017", "play", "Parlour/Music", "hum", "0.25", "1", "true", "1"]], Rows(log));
    }

    [Fact]
    public void TheShowcaseTalk_LogsItsTypingSound_InFrameOrder()
    {
        var dir = Repo.TempDir();
        var log = Path.Combine(dir, "audio.tsv");

        var run = ProgramRun.Of("--content", Repo.Content, "--scene", "UiShowcase", "--headless", "--frames", "300", "--audio-log", log, "--data-dir", dir);

        Assert.True(run.ExitCode == 0, run.Err);
        var rows = Rows(log);
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.Equal(9, r.Length));
        Assert.Contains(rows, r => r[2] == "oneshot" && r[4] == "type_blip" && r[3].EndsWith("TalkWindow", StringComparison.Ordinal));
        var frames = rows.Select(r => long.Parse(r[0])).ToList();
        // Several events may share a frame, so the numbers may repeat but not fall. They are
        // parsed first, because as text 10 would sort before 9.
        Assert.Equal(frames.Order(), frames);
    }

    [Fact]
    public void AnAudioLogThatCannotBeMade_IsOneLineAndExit2()
    {
        var dir = Repo.TempDir();
        var blocker = Path.Combine(dir, "file");
        // A plain file stands where the log's folder would have to be, so creating the log fails
        // whatever rights the user has.
        File.WriteAllText(blocker, "");

        var run = ProgramRun.Of("--content", Repo.Content, "--headless", "--frames", "1", "--audio-log", Path.Combine(blocker, "audio.tsv"), "--data-dir", dir);

        Assert.Equal(Cli.UsageError, run.ExitCode);
        Assert.StartsWith("lamplit: cannot write the audio log file", run.ErrLines[0]);
        Assert.Equal(2, run.ErrLines.Length);
    }

    [Fact]
    public void AnAudioLogOnAFullDisk_IsReportedOnce_AndTheGamePlaysOn()
    {
        if (!File.Exists("/dev/full")) return; // a device that is always full is a Linux thing
        var dir = Repo.TempDir();

        var run = ProgramRun.Of("--content", Repo.Content, "--scene", "UiShowcase", "--headless", "--frames", "300", "--audio-log", "/dev/full", "--data-dir", dir);

        // The run goes through all its frames and ends normally although the log cannot be
        // written.
        Assert.Equal(0, run.ExitCode);
        Assert.Single(run.ErrLines, l => l.Contains("cannot write the audio log file '/dev/full'"));
        // Stack trace lines start this way, so the message must come without one.
        Assert.DoesNotContain("   at ", run.Err);
    }
}
