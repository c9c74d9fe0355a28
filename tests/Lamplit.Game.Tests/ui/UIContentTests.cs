/*
 * Builds a small content folder in a temporary directory from the repository's own files, with a
 * scene that holds nothing but the windows, and loads it into a headless runtime. The test
 * framework creates the class anew for each test, so a test has its own folder and host, and
 * Dispose removes the folder again. The tests reach the windows through their static Instance
 * properties, find buttons by their path in the scene, and click on the screen position of their
 * centre. Names, paths and timings are therefore those of the content, and renaming an object
 * there breaks the tests here.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.UI;

/// <summary>The shipped windows (content/prefabs/ui.yaml) loaded into a scene of their own and worked headless.</summary>
public class UIContentTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("lamplit-ui");
    private readonly HeadlessHost host = new();

    public UIContentTests()
    {
        string content = RepoContent();
        // Takes the files directly in these folders and none from subfolders; content that the
        // windows come to need from elsewhere must be added here.
        foreach (var sub in new[] { "fonts", "sounds", "variables" })
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(content, sub)))
                File.Copy(f, Path.Combine(dir.FullName, sub, Path.GetFileName(f)));
        }
        Directory.CreateDirectory(Path.Combine(dir.FullName, "prefabs"));
        Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
        File.Copy(Path.Combine(content, "prefabs", "ui.yaml"), Path.Combine(dir.FullName, "prefabs", "ui.yaml"));
        // The file name without its extension is the name given to LoadScene below.
        File.WriteAllText(Path.Combine(dir.FullName, "scenes", "Windows.yaml"), "objects:\n  - include: prefabs/ui.yaml\n");
        // Capturing starts before the content is loaded, so that errors from loading are among the
        // entries the first test looks through.
        host.Runtime.Log.Capture();
        new ContentLibrary(dir.FullName, GameSession.ContentTypes).AttachTo(host.Runtime);
        host.Runtime.LoadScene("Windows");
        host.Step();
    }

    /// <summary>
    /// The directory is not empty, so the delete has to be recursive.
    /// </summary>
    public void Dispose() => dir.Delete(true);

    /// <summary>
    /// The compiler fills in the path of this source file for the argument. From there the search
    /// goes up, folder by folder, to the one with Lamplit.slnx, and throws at the root, so the
    /// sources must still lie where they were compiled.
    /// </summary>
    private static string RepoContent([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lamplit.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("repository not found");
    }

    private RecordingAudioDevice Audio => (RecordingAudioDevice)AudioDevice.For(host.Runtime);

    /// <summary>
    /// The point to click for an object in the first loaded scene. A path that isn't found throws
    /// with the path as its message, so a renamed button is easy to recognise.
    /// </summary>
    private Vector2 Centre(string path)
    {
        var o = host.Runtime.Scenes[0].Find(path) ?? throw new InvalidOperationException(path);
        return o.GetComponent<RectTransform>()!.ScreenRect.center;
    }

    [Fact]
    public void TheWindowsLoad_AndStartClosedAndInvisible()
    {
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.NotNull(TalkUIScript.Instance);
        Assert.NotNull(MenuUIScript.Instance);
        Assert.NotNull(FadeUIScript.Instance);
        Assert.NotNull(LoadUIScript.Instance);
        // The lock is closed by being inactive, whereas the talk window is merely transparent,
        // which is why the ray casts below matter.
        Assert.False(NumberUIScript.Instance!.SceneObject.ActiveSelf);
        Assert.Equal(0, TalkUIScript.Instance!.GetComponent<UIGroup>()!.alpha);
        // Nothing of the closed windows catches the pointer.
        Assert.Empty(UISystem.For(host.Runtime).Raycast(new Vector2(640, 360)));
        Assert.Empty(UISystem.For(host.Runtime).Raycast(new Vector2(640, 650)));
    }

    [Fact]
    public void TypingALine_LogsIt_AndPlaysOneBlipPerCodeUnitAtTheTypingInterval()
    {
        var talk = TalkUIScript.Instance!;
        long f0 = host.Runtime.Time.FrameCount;
        talk.setText("The lamp is dark.");
        host.Run(60);
        var blips = Audio.OfKind(AudioEventKind.PlayOneShot);
        // The line has 17 code units, spaces and the full stop included. The last sound falls at
        // frame 48, within the 60 that were run.
        Assert.Equal(17, blips.Count);
        Assert.All(blips, b => Assert.Equal("type_blip", b.Clip!.Name));
        // typeDuration 0.05 s: three frames apart at 60 frames a second.
        Assert.Equal(Enumerable.Range(0, 17).Select(k => f0 + 3 * k), blips.Select(b => b.Frame));
        Assert.Contains(host.Runtime.Log.Entries, e => e.Text == "TextUI:The lamp is dark." && e.Frame == f0);
        // The line is complete after 17 x 3 = 51 frames, so the marker is on by now.
        Assert.True(host.Runtime.Scenes[0].Find("UI/TalkWindow/NextMarker")!.ActiveSelf);
    }

    [Fact]
    public void ClickingTheLocksButtons_ThroughTheUIRayCast_TurnsItsDigits_AndChecksTheNumber()
    {
        var lockUi = NumberUIScript.Instance!;
        var talks = new List<string>();
        // Takes the place of running a talk: the name of the requested talk is only noted.
        lockUi.talkRunner = talks.Add;
        bool ok = false;
        var okList = new CallbackList();
        okList.AddListener(() => ok = true);
        lockUi.setNum([7, 4, 0], okList, null, null);
        host.Step();

        // The click is set for the coming frame; two frames are run so that it is over before the
        // next one begins.
        void Click(string path)
        {
            host.Input.Click(host.Runtime.Time.FrameCount + 1, Centre(path));
            host.Run(2);
        }
        // The digits start at 0 and wrap round: three presses down give 9, 8, 7, and four up on
        // the second wheel give 4.
        Click("UI/NumberLock/Down0");
        Click("UI/NumberLock/Down0");
        Click("UI/NumberLock/Down0");
        for (int i = 0; i < 4; i++) Click("UI/NumberLock/Up1");
        var labels = lockUi.texts.Select(t => t!.text);
        Assert.Equal(["7", "4", "0"], labels);
        // Makes the number 741, which is wrong. Confirming it asks for the num_ng talk, and one
        // press down restores 740 for the second try.
        Click("UI/NumberLock/Up2");
        Click("UI/NumberLock/Confirm");
        Assert.Equal(["num_ng"], talks);
        Click("UI/NumberLock/Down2");
        Click("UI/NumberLock/Confirm");
        Assert.True(ok);
        Assert.Contains(Audio.OfKind(AudioEventKind.PlayOneShot), e => e.Clip!.Name == "lock_confirm");
        Click("UI/NumberLock/Close");
        Assert.False(lockUi.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AChoice_HidesEveryButton_AndCallsTheMenusCallback()
    {
        var menu = MenuUIScript.Instance!;
        var show = menu.StartTask(menu.showUI());
        // The buttons are set up and clicked only after the show has ended.
        host.RunUntil(() => show.IsDone);
        // Stays -1 if neither callback runs, so a click that misses can't pass for a choice.
        int picked = -1;
        menu.setMenu(() => picked = 0, 0);
        menu.setMenu(() => picked = 1, 1);
        host.Input.Click(host.Runtime.Time.FrameCount + 1, Centre("UI/MenuWindow/Choice1"));
        host.Run(2);
        Assert.Equal(1, picked);
        // The button that wasn't chosen has to go too, not just the one clicked.
        Assert.All(menu.buttons, b => Assert.False(b.SceneObject.ActiveSelf));
    }
}
