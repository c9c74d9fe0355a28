using System.Numerics;
using MyCommands;

namespace Lamplit.EndToEnd.Tests.Talk;

/// <summary>The demo's opening talk, started by New game on the title and played headless on a copy of the content, with clicks given as the log asks for them.</summary>
public class StartTalkTests
{
    private static readonly string[] English =
    [
        "You came! Thank you for crossing on the evening boat.",
        "I'm Mina. My uncle Edgar has kept this lighthouse for forty years.",
        "Last night its lamp went dark. It has never gone dark before, not once.",
        "And this morning Uncle Edgar was gone! His coat is still dripping on the rack.",
        "It is far too dark in here. Press Space and I will light the lantern.",
        "There. Please look around the house, and click on anything that seems odd.",
    ];

    private static readonly string[] Japanese =
    [
        "来てくださったんですね！\n夕方の船で渡ってきてくださって、ありがとうございます。",
        "ミナです。叔父のエドガーは、四十年この灯台を守ってきました。",
        "昨夜、灯台の明かりが消えたんです。\nこんなこと、今まで一度もなかったのに。",
        "しかも今朝、叔父の姿がどこにもなくて！\nコートはまだ濡れたまま掛かっています。",
        "ここは暗すぎますね。\nスペースキーを押してください、ランタンを灯します。",
        "これで見えますね。家の中を調べてみてください。\n気になるものがあれば、クリックしてくださいね。",
    ];

    internal enum Table { AsShipped, Missing, Japanese }

    /// <summary>
    /// A copy of the demo's content whose Translation folder holds the table as shipped (its header only, ja/ beside
    /// it), no table file at all, or the Japanese translation with its font bundle copied in place.
    /// </summary>
    internal static string ContentCopy(Table table)
    {
        var dir = Path.Combine(Repo.TempDir(), "content");
        Repo.CopyTree(Repo.Content, dir);
        var talk = Path.Combine(dir, "Translation", "talk.csv");
        if (table == Table.Missing) File.Delete(talk);
        if (table == Table.Japanese)
        {
            var ja = Path.Combine(Repo.Content, "Translation", "ja");
            File.Copy(Path.Combine(ja, "talk.csv"), talk, overwrite: true);
            Repo.CopyTree(Path.Combine(ja, "font"), Path.Combine(dir, "Translation", "font"));
        }
        return dir;
    }

    private sealed class Game
    {
        public readonly HeadlessHost Host;

        public Game(string content)
        {
            Host = DemoSession.Open(content);
            // New game on the title, once the opening fade has brought it in.
            Host.Input.Click(NewGameFrame, NewGameButton);
        }

        public const long NewGameFrame = DemoSession.NewGameFrame;
        public static readonly Vector2 NewGameButton = DemoSession.NewGameButton;

        public Runtime Runtime => Host.Runtime;
        public long Frame => Runtime.Time.FrameCount;
        public IReadOnlyList<LogEntry> Log => Runtime.Log.Entries;

        public List<LogEntry> Lines() => Log.Where(e => e.Text.StartsWith("TextUI:") && e.Text.Length > 7).ToList();

        /// <summary>Steps until the talk window has typed out line <paramref name="n"/> (1-based) and a little after.</summary>
        public LogEntry WaitForLineTyped(int n)
        {
            Assert.True(Host.RunUntil(() => Lines().Count >= n, 3000), $"line {n} never came");
            var window = TalkUIScript.Instance!;
            Assert.True(Host.RunUntil(() => window.TalkText!.maxVisibleCharacters >= window.TalkText.text.Length, 3000), $"line {n} was never typed out");
            Host.Run(20);
            return Lines()[n - 1];
        }

        /// <summary>Clicks on the talk window in the next frame and steps to it.</summary>
        public long ClickNext()
        {
            long at = Frame + 1;
            Host.Input.Click(at, new Vector2(640, 640));
            Host.Step();
            return at;
        }
    }

    private static void PlayThrough(Game g, string[] lines)
    {
        for (int i = 1; i <= lines.Length; i++)
        {
            var shown = g.WaitForLineTyped(i);
            Assert.Equal("TextUI:" + lines[i - 1], shown.Text);
            if (i == 5)
            {
                // The key wait: a click ends the line, then the lantern waits for Space.
                long clicked = g.ClickNext();
                g.Host.Run(30);
                Assert.False(g.Runtime.FindObject("Lantern")!.ActiveSelf);
                Assert.Equal(5, g.Lines().Count);
                g.Host.Input.Tap(g.Frame + 1, KeyCode.Space);
                g.Host.Run(3);
                Assert.True(g.Runtime.FindObject("Lantern")!.ActiveSelf);
                continue;
            }
            long at = g.ClickNext();
            if (i < lines.Length)
            {
                // The click ends the line in its frame; the next line is shown in the frame after.
                g.Host.Step();
                Assert.Equal(i + 1, g.Lines().Count);
                Assert.Equal(at + 1, g.Lines()[i].Frame);
            }
        }
        Assert.True(g.Host.RunUntil(() => g.Log.Any(e => e.Text == "!! end commands !!"), 600), "the opening never ended");
    }

    [Fact]
    public void TheOpeningTalkPlaysThroughWithClicks_InTheAuthoredEnglishWhenTheTableFileIsMissing()
    {
        var g = new Game(ContentCopy(Table.Missing));
        PlayThrough(g, English);
        Assert.Contains(g.Log, e => e.Level == LogLevel.Error && e.Text == "! csv not found !:talk.csv");
        Assert.DoesNotContain(g.Log, e => e.Level == LogLevel.Error && e.Text != "! csv not found !:talk.csv");
        Assert.Equal(0f, g.Runtime.FindFirstObjectOfType<FadeUIScript>()!.GetComponent<UIGroup>()!.alpha, 3);
        Assert.Equal(6, g.Lines().Count);
    }

    [Fact]
    public void WithTheTranslationPlacedTheTableIsUsed_AndItsFontIsAdded()
    {
        var g = new Game(ContentCopy(Table.Japanese));
        PlayThrough(g, Japanese);
        Assert.DoesNotContain(g.Log, e => e.Level == LogLevel.Error);
        Assert.Contains(UIFonts.For(g.Runtime).Fallbacks, f => f.Name == "DroidSansFallbackFull");
    }

    [Fact]
    public void TheSceneOpensInTheDarkAndFadesInBeforeMinaSpeaks()
    {
        var g = new Game(ContentCopy(Table.AsShipped));
        var fade = g.Runtime.FindFirstObjectOfType<FadeUIScript>()!.GetComponent<UIGroup>()!;
        var drawn = new List<float>();
        g.Host.Rendered += _ => drawn.Add(fade.alpha);
        Assert.True(g.Host.RunUntil(() => g.Lines().Count >= 1, 600), "the first line never came");
        // Not one frame shows the room before the opening fade has begun; by the first line it is fully in.
        int lit = drawn.FindIndex(a => a < 1f);
        Assert.True(lit > 10, $"the room shows from frame {lit + 1}");
        Assert.Equal(0f, drawn[^1], 3);
    }

    [Fact]
    public void MinasFaceChangesWithTheLinesAndHerMouthMovesWhileOneIsUp()
    {
        var g = new Game(ContentCopy(Table.AsShipped));
        var face = g.Runtime.FindObject("Mina")!.GetComponentInChildren<FaceScript>()!;
        string[] faces = ["worried", "nomal", "worried", "surprised", "nomal", "smile"];
        for (int i = 1; i <= faces.Length; i++)
        {
            g.WaitForLineTyped(i);
            Assert.Equal(faces[i - 1], face.nowFaceControlSO!.faceTag);
            Assert.True(face.loopMouth);
            g.ClickNext();
            Assert.False(face.loopMouth); // stopped in the frame of the click, before the next line starts
            if (i == 5) g.Host.Input.Tap(g.Frame + 5, KeyCode.Space);
        }
    }

    private static string Here([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheProgramPlaysTheOpeningFromTheScriptedClicks(bool japanese)
    {
        var content = ContentCopy(japanese ? Table.Japanese : Table.AsShipped);
        var log = Path.Combine(Repo.TempDir(), "start.log");
        var clicks = Path.Combine(Here(), "start-clicks.txt");
        var run = ProgramRun.Of("--content", content, "--data-dir", Repo.TempDir(), "--headless", "--frames", "1920", "--input", clicks, "--log", log);
        Assert.True(run.ExitCode == 0, run.Err);
        var lines = File.ReadAllLines(log);
        var expected = (japanese ? Japanese : English).Select(l => "TextUI:" + l.Replace("\n", "\\n")).ToList();
        var shown = lines.Select(l => l.Split(' ', 3)).Where(p => p[2].StartsWith("TextUI:") && p[2].Length > 7).Select(p => p[2]).ToList();
        Assert.Equal(expected, shown);
        Assert.Contains(lines, l => l.EndsWith(" info !! end commands !!"));
        Assert.DoesNotContain(lines, l => l.Split(' ', 3)[1] != "info");
    }
}
