/*
 * Tests two things content files can ask for: media assets picked by file extension, and a
 * behaviour that starts disabled. The media tests copy a real font from the repository's content
 * folder into a temporary one and load it through the library. The behaviour test attaches a
 * library to a headless runtime and reads the hook calls that LoadedHookLog writes to its static
 * Sink.
 */
namespace Lamplit.Engine.Tests.Content;

/// <summary>Records the hooks it gets, for checking what a behaviour loaded from a file goes through.</summary>
public sealed class LoadedHookLog : Behaviour
{
    /// <summary>
    /// Static because the loader creates the instance, so a test has no object to hand a list to
    /// beforehand; while it is null, hooks record nothing.
    /// </summary>
    public static List<string>? Sink;
    public string Id = "";

    private void W(string h) => Sink?.Add($"{Id}.{h}@{Time.FrameCount}");
    protected override void OnCreate() => W("create");
    protected override void OnEnable() => W("enable");
    protected override void OnStart() => W("start");
    protected override void OnFrame() => W("frame");
}

public class MediaAndEnabledTests
{
    /// <summary>
    /// Walks up from this source file's folder first, then from the folder the tests run in, since
    /// the compiled-in source path need not exist on the machine running them. The font file marks
    /// the right folder.
    /// </summary>
    private static string ShippedContent([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        foreach (var start in new[] { Path.GetDirectoryName(here), AppContext.BaseDirectory })
            for (var d = start is null ? null : new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "content", "fonts", "DejaVuSans.ttf"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("content folder not found above the tests");
    }

    [Fact]
    public void ContentLibrary_LoadsFontsAndSoundsByExtension()
    {
        using var c = new TempContent();
        c.WriteBytes("fonts/Main.ttf", File.ReadAllBytes(Path.Combine(ShippedContent(), "fonts", "DejaVuSans.ttf")));
        // 800 samples at 8000 a second last 0.1 s, the length checked below.
        c.WriteBytes("blip.wav", Wav.Mono16(8000, 800));
        var lib = c.Library();
        var font = lib.LoadAsset<Font>("fonts/Main.ttf");
        Assert.True(font.HasGlyph('Q'));
        var clip = lib.LoadAsset<AudioClip>("blip.wav");
        Assert.Equal(0.1, clip.Length, 6);
    }

    [Fact]
    public void AFontsBoldFace_ThatLinksOutOfTheContentFolder_IsRefused_NamingIt()
    {
        using var c = new TempContent();
        var face = File.ReadAllBytes(Path.Combine(ShippedContent(), "fonts", "DejaVuSans.ttf"));
        c.WriteBytes("fonts/Main.ttf", face);
        var outside = Path.Combine(Path.GetTempPath(), "lamplit-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllBytes(Path.Combine(outside, "x.ttf"), face);
            var lib = c.Library();
            // Only Main.ttf is asked for below, so the loader itself must look for the "-Bold"
            // file beside it. The link's target is a valid font, which leaves its location as the
            // reason for refusal.
            File.CreateSymbolicLink(Path.Combine(lib.RootDir, "fonts", "Main-Bold.ttf"), Path.Combine(outside, "x.ttf"));
            var e = Assert.Throws<ContentException>(() => lib.LoadAsset<Font>("fonts/Main.ttf"));
            Assert.Contains("fonts/Main.ttf", e.Message);
            Assert.Contains("Main-Bold.ttf", e.Message);
            Assert.Contains("not a plain file inside", e.Message);
        }
        finally { Directory.Delete(outside, true); }
    }

    [Fact]
    public void ContentCanLoadABehaviourDisabled()
    {
        using var c = new TempContent();
        c.Write("scenes/s.yaml", """
            objects:
              - name: a
                components:
                  - type: LoadedHookLog
                    Id: a
                    enabled: false
            """);
        var host = new HeadlessHost();
        c.Library().AttachTo(host.Runtime);
        var log = new List<string>();
        // Set before the scene loads, because the create hook already fires at frame 0.
        LoadedHookLog.Sink = log;
        host.Runtime.LoadScene("s");
        host.Run(2);
        var h = host.Runtime.FindFirstObjectOfType<LoadedHookLog>()!;
        Assert.False(h.Enabled);
        // Two frames have run, so an enabled behaviour would have had time to add more entries; a
        // disabled one is created and nothing else.
        Assert.Equal(["a.create@0"], log);
        LoadedHookLog.Sink = null;
    }
}
