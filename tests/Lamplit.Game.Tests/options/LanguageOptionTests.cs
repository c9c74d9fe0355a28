/*
 * Plays the language option through whole scene loads. The nested Game is both the fixture and the
 * runtime's scene source: Load asks the runtime for a new scene, the runtime calls back into
 * LoadScene to build it, and one host step runs it. Tests either write a value with Store before
 * the first Load or flip a toggle between loads, then look at the table text, the fallback fonts,
 * the options file and the log. Text, Option and Fallbacks describe the latest load, so call Load
 * before reading them.
 */
using Lamplit.Game.Tests.Localization;

namespace Lamplit.Game.Tests.Options;

/// <summary>
/// The language choice: stored in the options file, read back, and picking the translation table and font bundle
/// that the next scene load reads (Translation/ for English, Translation/ja/ for Japanese).
/// </summary>
public class LanguageOptionTests
{
    /// <summary>
    /// The guid under which the language is saved. OtherKey stands for an unrelated option in the
    /// same file, and Id is the table row whose text shows which language was read.
    /// </summary>
    private const string Key = "b0000000-0000-4000-8000-000000000001";
    private const string OtherKey = "b0000000-0000-4000-8000-000000000002";
    private const string Id = "0f8fad5b-d9cb-469f-a165-70867728950e";
    /// <summary>
    /// The tests read and write this file directly, so the name must stay equal to the one the
    /// option itself uses.
    /// </summary>
    private const string OptionsFile = "Lamplit_option.svd";

    /// <summary>A game-data folder with an English table in Translation/ and a Japanese one (with a font) in Translation/ja/.</summary>
    private sealed class Game : IDisposable, ISceneSource
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so Runtime, which goes through
        /// Folder, is usable from the constructor's first line.
        /// </summary>
        public readonly TranslationFolder Folder = new();
        private int loads;

        /// <summary>
        /// With japanese false there is no ja folder at all, and font then has no effect because
        /// its folder would lie inside ja.
        /// </summary>
        public Game(bool japanese = true, bool font = true)
        {
            // Options are saved in the same temporary folder as the game data, so Store and Stored
            // find them under Folder.Root and Dispose removes both together.
            Runtime.PersistentDataPath = Folder.Root;
            Runtime.SceneSource = this;
            Folder.Write("talk.csv", $"memo1,memo2,id,data1,data2,data3,data4\nname,-,{Id},Lamp,-,-,-\n");
            if (japanese)
            {
                var ja = Path.Combine(Folder.Root, "Translation", "ja");
                Directory.CreateDirectory(ja);
                // The same Id as in the English table with other text, so "Lamp" or "灯" tells
                // which table is in use.
                File.WriteAllText(Path.Combine(ja, "talk.csv"), $"name,-,{Id},灯,-,-,-\n");
                if (font)
                {
                    Directory.CreateDirectory(Path.Combine(ja, "font"));
                    File.Copy(TranslationFolder.ShippedFont(), Path.Combine(ja, "font", "ja.ttf"));
                }
            }
        }

        public Runtime Runtime => Folder.Runtime;

        /// <summary>The options screen of the scene loaded last.</summary>
        public OptionLanguage Option => Runtime.FindFirstObjectOfType<OptionLanguage>(includeInactive: true)!;
        /// <summary>
        /// In the order of the option's languages: index 0 is English, 1 is Japanese. Each load
        /// builds new toggles, so they are looked up again on each use.
        /// </summary>
        public Toggle[] Toggles => Option.toggles.Select(t => t!).ToArray();
        /// <summary>
        /// Asks the current importer for data column 0 of the row. "authored" is the fallback, so
        /// it would show up if the row were missing.
        /// </summary>
        public string Text => CSVImporter.Instance!.getValue(Id, 0, "authored");
        public string[] Fallbacks => UIFonts.For(Runtime).Fallbacks.Select(f => f.Name).ToArray();
        public List<LogEntry> Lines(LogLevel level) => Folder.Log.Where(e => e.Level == level && e.Text.StartsWith("language")).ToList();

        /// <summary>Loads a scene as the demo's are made: the translation object first, then a closed options screen.</summary>
        public Game Load()
        {
            // The counter gives each load a new scene name: scene1, scene2 and so on.
            Runtime.LoadScene("scene" + ++loads);
            Folder.Host.Step();
            return this;
        }

        /// <summary>
        /// Called by the runtime during a load. It builds new objects each time, so what survives
        /// from one scene to the next does so through the runtime or the options file.
        /// </summary>
        public Scene LoadScene(string name, Runtime runtime)
        {
            var scene = new Scene(name);
            var tr = scene.CreateObject("Translation");
            tr.AddComponent(new CSVImporter { fileNames = ["talk.csv"] }, runHooks: false);
            tr.AddComponent(new FontBundleLoader(), runHooks: false);
            var screen = scene.CreateObject("Options");
            var group = scene.CreateObject("Group").AddComponent<ToggleGroup>();
            var en = scene.CreateObject("En").AddComponent<Toggle>();
            var ja = scene.CreateObject("Ja").AddComponent<Toggle>();
            // One shared group makes the two toggles exclusive: switching Japanese on switches
            // English off.
            en.group = group;
            ja.group = group;
            // languages and toggles are parallel arrays, so the toggle at an index selects the
            // language at that index. Change their order together.
            var option = new OptionLanguage { guid = Key, languages = ["en", "ja"], defaultValue = "en", toggles = [en, ja] };
            screen.AddComponent(option, runHooks: false);
            en.onValueChanged.AddListener(option.change);
            ja.onValueChanged.AddListener(option.change);
            return scene;
        }

        /// <summary>
        /// Writes through a library of its own, past the running game. Call it before Load to make
        /// the value look like one left by an earlier run.
        /// </summary>
        public void Store(string key, SaveValue value) => new SaveLibrary(Folder.Root).SaveAll([new(key, value)], OptionsFile);

        /// <summary>
        /// A new library reads the file from disk, so the result shows what was really saved and
        /// not what the option holds in memory. Null means the key is absent.
        /// </summary>
        public SaveValue? Stored(string key) => new SaveLibrary(Folder.Root).TryLoad(key, out var v, OptionsFile) ? v : (SaveValue?)null;

        public void Dispose() => Folder.Dispose();
    }

    [Fact]
    public void AChoiceIsStoredAtOnce_UsedFromTheNextSceneLoad_AndReadBackByTheNextGame()
    {
        using var g = new Game().Load();
        Assert.Equal("Lamp", g.Text);
        Assert.Empty(g.Fallbacks);
        Assert.True(g.Toggles[0].IsOn);

        g.Toggles[1].IsOn = true;
        // The choice reaches the file and ValueIn without a load, while the text and fonts checked
        // next still belong to the old language.
        Assert.Equal("ja", g.Stored(Key)?.AsString);
        Assert.Equal("ja", OptionLanguage.ValueIn(g.Runtime));
        // The scene shown keeps its language until the next load.
        Assert.Equal("Lamp", g.Text);
        Assert.Empty(g.Fallbacks);

        g.Load();
        Assert.Equal("灯", g.Text);
        Assert.Equal(["ja"], g.Fallbacks);
        Assert.True(g.Toggles[1].IsOn);
        Assert.False(g.Toggles[0].IsOn);

        // Back to English: the Japanese fonts go again, and the table is English.
        g.Toggles[0].IsOn = true;
        g.Load();
        Assert.Equal("Lamp", g.Text);
        Assert.Empty(g.Fallbacks);
        Assert.Equal("en", g.Stored(Key)?.AsString);

        // A new game on the same folder starts in the language last chosen.
        g.Toggles[1].IsOn = true;
        using var next = new Game();
        // The second game has a temporary folder of its own, so the options file is the one thing
        // carried over. It has to be copied before next.Load, which reads it.
        File.Copy(Path.Combine(g.Folder.Root, OptionsFile), Path.Combine(next.Folder.Root, OptionsFile));
        next.Load();
        Assert.Equal("灯", next.Text);
        Assert.True(next.Toggles[1].IsOn);
        Assert.Empty(next.Lines(LogLevel.Warning));
        Assert.DoesNotContain(next.Folder.Log, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// "none" and "int" are markers that the test turns into no entry and a number; the other
    /// values are stored as text just as written. A null name means there is no faulty value for
    /// the log to name.
    /// </summary>
    public static TheoryData<string, string?, LogLevel> BadValues => new()
    {
        // what is stored, what the log line names, its level
        { "none", null, LogLevel.Info },
        { "fr", "'fr'", LogLevel.Warning },
        { "", "''", LogLevel.Warning },
        { "../ja", "'../ja'", LogLevel.Warning },
        { "int", "value of type int", LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void AMissingOrUnknownValue_FallsBackToTheDefaultWithALogLine_AndTheFileKeepsEverythingElse(string stored, string? named, LogLevel level)
    {
        using var g = new Game();
        // A neighbour in the same file, checked at the end to show that falling back does not
        // rewrite or drop other entries.
        g.Store(OtherKey, SaveValue.Of(0.25f));
        if (stored == "int") g.Store(Key, SaveValue.Of(3));
        else if (stored != "none") g.Store(Key, SaveValue.Of(stored));
        g.Load();

        Assert.Equal("Lamp", g.Text);
        Assert.Equal("en", OptionLanguage.ValueIn(g.Runtime));
        Assert.True(g.Toggles[0].IsOn);
        // Exactly one line may announce the default, whichever case is running, and it must name
        // the options file.
        var line = Assert.Single(g.Folder.Log, e => e.Text.Contains("the default 'en'"));
        Assert.Contains(OptionsFile, line.Text);
        // The faulty value must be named together with its key, at the level given for the case: a
        // wrong type is an error, an unknown text a warning.
        if (named is not null) Assert.Contains(g.Folder.Log, e => e.Level == level && e.Text.Contains(named) && e.Text.Contains(Key));
        // Nothing is written over: the other option and the faulty value stay as they were.
        Assert.Equal(0.25f, g.Stored(OtherKey)?.AsFloat);
        if (stored is "fr" or "") Assert.Equal(stored, g.Stored(Key)?.AsString);
        if (stored == "none") Assert.Null(g.Stored(Key));
    }

    [Fact]
    public void ALanguageWhoseFolderIsMissing_ShowsTheDefaultTable_WithAWarningNamingTheFolder()
    {
        using var g = new Game(japanese: false);
        // "ja" is a known language here, so the value is accepted and it is the missing folder
        // that brings back the table in Translation/.
        g.Store(Key, SaveValue.Of("ja"));
        g.Load();
        Assert.Equal("Lamp", g.Text);
        Assert.Empty(g.Fallbacks);
        Assert.Contains(g.Folder.Log, e => e.Level == LogLevel.Warning && e.Text.Contains("'Translation/ja'"));
        Assert.DoesNotContain(g.Folder.Log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ALoadWithTheSameLanguage_ReadsNothingAgain_AndKeepsTheFontsOnce()
    {
        using var g = new Game();
        g.Store(Key, SaveValue.Of("ja"));
        g.Load().Load().Load();
        Assert.Equal("灯", g.Text);
        Assert.Equal(["ja"], g.Fallbacks);
        // Three loads leave one line for talk.csv, so the table was read once and kept. The font
        // list above likewise holds "ja" once and not three times.
        Assert.Single(g.Folder.Log, e => e.Text.StartsWith("hoge:") && e.Text.EndsWith("/talk.csv"));
    }
}
