/// <summary>
/// The language of the game's texts: one of <see cref="languages"/> (codes such as "en" and "ja"), toggle i choosing
/// language i. The choice is stored in the options file at once and takes effect on the next scene load: the
/// translation table and the font bundle of <see cref="defaultValue"/> are the files in the translation folder
/// itself, those of any other language the files in its sub-folder named by the code (Translation/ja/).
/// A stored value that is missing or not one of the codes falls back to <see cref="defaultValue"/> with a log line;
/// the file is left as it is.
/// </summary>
public class OptionLanguage : OptionBaseScript<string>
{
    /// <summary>The language codes offered, in the order of <see cref="toggles"/>.</summary>
    public string[] languages = [];

    public Toggle?[] toggles = [];

    /// <summary>The language shown when none is chosen: the authored texts and the table in the translation folder itself.</summary>
    public string defaultValue = "en";

    /// <summary>
    /// While this object is active (the title screen), <see cref="applyIfChanged"/> loads the scene again at once
    /// when the language chosen is not the one shown; unset, the choice waits for the next scene load.
    /// </summary>
    public SceneObject? applyWhileActive;

    /// <summary>The language chosen, and whether it is the default one; null until an options screen restored it.</summary>
    internal sealed record Choice(string Code, bool IsDefault);

    private sealed class Chosen { public Choice? value; }

    /// <summary>The language chosen in a game (null when no language option has been restored in it).</summary>
    internal static Choice? ChosenIn(Runtime runtime) => runtime.GetStatic<Chosen>()?.value;

    private static void Choose(Runtime runtime, Choice choice)
    {
        var box = runtime.GetStatic<Chosen>();
        if (box is null) runtime.SetStatic(box = new Chosen());
        box.value = choice;
    }

    /// <summary>The code of the language chosen in a game, or null when none has been restored.</summary>
    public static string? ValueIn(Runtime runtime) => ChosenIn(runtime)?.Code;

    private Choice? chosen
    {
        get => ChosenIn(Runtime);
        set => Choose(Runtime, value!);
    }

    private string currentCode = "";

    protected override string current { get => currentCode; set => currentCode = value; }

    protected override void OnCreate()
    {
        restore();
        for (int i = 0; i < toggles.Length; i++)
            if (toggles[i].Alive()) toggles[i]!.SetIsOnWithoutNotify(i < languages.Length && languages[i] == chosen!.Code);
    }

    /// <summary>
    /// Makes the choice of the running game the one in the options file, unless one is already made in this game
    /// (a choice made on the screen stays until the game ends). Returns it.
    /// </summary>
    internal Choice restore()
    {
        if (chosen is { } made) return made;
        string file = OptionFile(Runtime);
        string code = defaultValue;
        if (!MySaveStore<string>.checkKey(guid, file))
            Log.Info($"language: no language in the options file '{file}' (key {guid}); using the default '{defaultValue}'");
        else if (!load())
            Log.Warning($"language: the language in the options file '{file}' (key {guid}) cannot be read; using the default '{defaultValue}'");
        else if (Array.IndexOf(languages, currentCode) < 0)
            Log.Warning($"language: '{currentCode}' in the options file '{file}' (key {guid}) is not one of the game's languages ({string.Join(", ", languages)}); using the default '{defaultValue}'");
        else
            code = currentCode;
        currentCode = code;
        return chosen = new Choice(code, code == defaultValue);
    }

    /// <summary>Bound to every language toggle: the toggle that is on names the language, stored at once.</summary>
    public void change(bool b)
    {
        if (!b) return;
        for (int i = 0; i < toggles.Length && i < languages.Length; i++)
        {
            if (!toggles[i].Alive() || !toggles[i]!.IsOn) continue;
            select(languages[i]);
            return;
        }
    }

    /// <summary>Chooses a language by its code and stores it; it takes effect on the next scene load.</summary>
    public void select(string code)
    {
        if (Array.IndexOf(languages, code) < 0)
        {
            Log.Warning($"language: '{code}' is not one of the game's languages ({string.Join(", ", languages)}); the choice stays '{chosen?.Code ?? defaultValue}'");
            return;
        }
        currentCode = code;
        chosen = new Choice(code, code == defaultValue);
        Log.Info($"language: '{code}' chosen; it is used from the next scene load");
        save();
    }

    /// <summary>
    /// Bound to the options screen's Close button and to the way back to the title: while
    /// <see cref="applyWhileActive"/> is shown and the table holds another language than the one chosen, the scene
    /// is loaded again behind the loading screen, so the title comes back in the chosen language. Nothing of the
    /// game is lost: it was saved at its last change, and the title offers Continue.
    /// </summary>
    public void applyIfChanged()
    {
        if (!applyWhileActive.Alive() || !applyWhileActive.ActiveInHierarchy) return;
        var table = PerRuntime<CSVImporter>.Live();
        if (table is null || OptionLanguage.FolderFor(Runtime, table.folder ?? "") == table.loadedFolder) return;
        string scene = SceneObject.Scene?.Name ?? "";
        var runtime = Runtime;
        Log.Info($"language: '{chosen?.Code}' applied; the scene '{scene}' loads again");
        void Load()
        {
            try { runtime.LoadSceneInBackground(scene); }
            catch (Exception e) { runtime.Log.Error($"language: the scene '{scene}' cannot be loaded again, the language changes at the next scene load: {e.Message.Split('\n')[0]}"); }
        }
        if (LoadUIScript.Instance is { } loader && loader.Alive()) loader.loadUI(Load);
        else Load();
    }

    /// <summary>
    /// The folder whose translation table and font bundle the chosen language reads: <paramref name="folder"/> for the
    /// default language (or when none is chosen), else its sub-folder named by the code, when that is there.
    /// </summary>
    public static string FolderFor(Runtime runtime, string folder)
    {
        if (ChosenIn(runtime) is not { IsDefault: false } c) return folder;
        string sub = string.IsNullOrEmpty(folder) ? c.Code : folder + "/" + c.Code;
        if (Directory.Exists(Path.Combine(runtime.GameDataPath, sub))) return sub;
        runtime.Log.Warning($"language '{c.Code}': the folder '{sub}' is not in the game data; the texts of '{folder}' are shown");
        return folder;
    }
}
