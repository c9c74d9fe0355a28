using System.Numerics;

namespace Lamplit.EndToEnd.Tests.Title;

/// <summary>The language row of the demo's options screen, clicked as a player clicks it, from the title and in a game.</summary>
public class LanguageChoiceTests
{
    private static readonly Vector2 OptionsButton = new(640, 543);
    private static readonly Vector2 English = new(595, 563);
    private static readonly Vector2 Japanese = new(735, 563);
    private static readonly Vector2 CloseButton = new(640, 639);

    private sealed class Game
    {
        public readonly HeadlessHost Host;

        public Game(string data) => Host = DemoSession.Open(Repo.Content, data);

        public Runtime Runtime => Host.Runtime;

        public void Click(Vector2 at)
        {
            Host.Input.Click(Runtime.Time.FrameCount + 1, at);
            Host.Run(4);
        }

        /// <summary>The object at a path from a root of the loaded scene ("Title/Menu/NewGame").</summary>
        public SceneObject At(string path) => Runtime.Scenes.Select(s => s.Find(path)).FirstOrDefault(o => o is not null)
            ?? throw new InvalidOperationException($"no object '{path}' in the loaded scene");

        private string Label(string path) => At(path).GetComponent<TextLabel>()!.text;

        public string GameName => Label("Title/Name");
        public string OptionsTitle => Label("OptionsUI/Window/Panel/Title");
        public string NewGame => Label("Title/Menu/NewGame");
        public bool OptionsOpen => At("OptionsUI/Window").ActiveSelf;
        public int Loads => Runtime.Log.Entries.Count(e => e.Text.Contains("applied; the scene 'Main' loads again"));
        public string[] Errors => Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();
        public bool HasJapaneseFont => UIFonts.For(Runtime).Fallbacks.Any(f => f.Name.StartsWith("DroidSans", StringComparison.Ordinal));
    }

    [Fact]
    public void JapaneseChosenOverTheTitle_BringsTheTitleBackInJapaneseWhenTheScreenCloses_AndTheNextStartOpensInIt()
    {
        var data = Repo.TempDir();
        var first = new Game(data);
        first.Host.Run(110);
        Assert.Equal("The Dark Lamp", first.GameName);
        first.Click(OptionsButton);
        Assert.True(first.OptionsOpen);
        first.Click(Japanese);
        // Chosen, not yet shown: the screen stays in English while it is open.
        Assert.Equal("Options", first.OptionsTitle);
        first.Click(CloseButton);
        Assert.True(first.Host.RunUntil(() => first.Loads == 1 && first.GameName == "消えた灯", 600), "the title never came back in Japanese");
        Assert.Equal("はじめから", first.NewGame);
        Assert.True(first.HasJapaneseFont);
        first.Host.Run(60);
        // Opened again, the screen is in Japanese; closing it with nothing changed loads nothing.
        first.Click(OptionsButton);
        Assert.Equal("オプション", first.OptionsTitle);
        first.Click(CloseButton);
        first.Host.Run(60);
        Assert.Equal(1, first.Loads);
        Assert.Empty(first.Errors);

        var second = new Game(data);
        second.Host.Run(110);
        Assert.Equal("消えた灯", second.GameName);
        Assert.Equal(0, second.Loads);
        Assert.True(second.HasJapaneseFont);
        Assert.Empty(second.Errors);
    }

    [Fact]
    public void EnglishChosenDuringAGame_WaitsForTheTitle_AndTheTitleComesBackInEnglish()
    {
        var data = Repo.TempDir();
        var setup = new Game(data);
        setup.Host.Run(110);
        setup.Click(OptionsButton);
        setup.Click(Japanese);
        var game = new Game(data);
        game.Host.Run(110);
        Assert.Equal("消えた灯", game.GameName);
        game.Click(DemoSession.NewGameButton);
        game.Host.Run(200);
        // The side menu's Options, then English: nothing changes while the game goes on.
        DemoSession.ClickSideMenu(game.Host, "Options");
        Assert.True(game.OptionsOpen);
        game.Click(English);
        game.Click(CloseButton);
        game.Host.Run(120);
        Assert.Equal(0, game.Loads);
        Assert.Equal("オプション", game.OptionsTitle);
        // Back to the title: the scene loads again in English.
        DemoSession.ClickSideMenu(game.Host, "Title");
        Assert.True(game.Host.RunUntil(() => game.Loads == 1 && game.GameName == "The Dark Lamp", 600), "the title never came back in English");
        Assert.False(game.HasJapaneseFont);
        Assert.Empty(game.Errors);
    }
}
