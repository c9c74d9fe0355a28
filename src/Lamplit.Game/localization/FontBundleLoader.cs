/// <summary>
/// Adds the fonts of the translation's font bundle as fallbacks, so that a translation can bring the glyphs of
/// its script. The bundle is the folder "font" in <see cref="folder"/>: every TrueType or OpenType file in it
/// (".ttf", ".otf"), in ordinal order of file name; a file whose name ends in "-Bold" is the bold face of the one named like it. With <see cref="targetFontAsset"/> unset the fonts become
/// fallbacks of every label of the runtime. The folder is that of the language chosen (see
/// <see cref="OptionLanguage.FolderFor"/>).
/// </summary>
public class FontBundleLoader : Behaviour
{
    public Font? targetFontAsset;
    public string folder = "Translation";

    // The fonts this loader added, and the list it added them to, so a change of language can take them out.
    private readonly List<Font> added = [];
    private List<Font>? addedTo;

    protected override void OnStart() => load();

    /// <summary>Takes out the fonts this loader added and loads the bundle of the language now chosen.</summary>
    public void reload()
    {
        if (addedTo is not null)
            foreach (var f in added) addedTo.Remove(f);
        added.Clear();
        addedTo = null;
        load();
    }

    private void load()
    {
        string folder = OptionLanguage.FolderFor(Runtime, this.folder ?? "");
        string path = Runtime.GameDataPath + "/" + folder + "/font";
        Log.Info("hoge:" + path);
        string full, real;
        try
        {
            full = Path.GetFullPath(Path.Combine(Runtime.GameDataPath, folder, "font"));
            real = SafeFiles.RealPath(full);
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            Log.Info("Failed to load AssetBundle!");
            Log.Error($"font bundle '{path}': {e.Message}");
            return;
        }
        string gameData = SafeFiles.RealPath(Runtime.GameDataPath);
        if (!SafeFiles.IsInside(real, gameData))
        {
            // Whatever lies there, it is not the game's: nothing is read from outside the game-data folder.
            Log.Info("Failed to load AssetBundle!");
            Log.Error($"font bundle '{path}': the folder leads out of the game-data folder (to '{real}'); expected a folder inside it");
            return;
        }
        path = real;
        if (File.Exists(path))
        {
            // Something is there, but it is not the folder of font files this bundle is.
            Log.Info("Failed to load AssetBundle!");
            Log.Error($"font bundle '{path}': a file, where a folder of .ttf/.otf files was expected");
            return;
        }
        if (!Directory.Exists(path)) return;

        string[] files;
        try
        {
            files = Directory.GetFiles(path)
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                // A "-Bold" file comes in as the bold face of the file named like it.
                .Where(f => !Path.GetFileNameWithoutExtension(f).EndsWith("-Bold", StringComparison.Ordinal))
                .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("Failed to load AssetBundle!");
            Log.Error($"font bundle '{path}': {e.Message}");
            return;
        }

        var fallbacks = targetFontAsset.Alive() ? targetFontAsset.Fallbacks : UIFonts.For(Runtime).Fallbacks;
        foreach (var file in files)
        {
            if (SafeFiles.CheckRegularInside(file, gameData, out _, out _) != FileRefusal.None)
            {
                Log.Error($"font bundle: '{file}' is not a plain file inside the game-data folder (a link that leads out, a pipe or a device); left out");
                continue;
            }
            try
            {
                var font = Font.FromFile(file, gameData);
                fallbacks.Add(font);
                added.Add(font);
                addedTo = fallbacks;
            }
            catch (InvalidDataException e)
            {
                // One bad file does not keep the others out.
                Log.Error($"font bundle: {e.Message}");
            }
        }
    }
}
