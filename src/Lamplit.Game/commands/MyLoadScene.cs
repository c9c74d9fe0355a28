using System.Collections;

namespace MyCommands;

/// <summary>
/// Loads another scene behind the loading screen, in place of the current one. The node ends one frame after it
/// starts, while the screen is still showing; the scene is built off the frame thread and the old scene ends on the
/// first frame after it is ready (in a headless run, always the frame after the load was started). A scene
/// that cannot be loaded (missing, or a fault in its files) is logged with its file and line, the current scene
/// stays, and the loading screen hides as usual.
/// </summary>
public class MyLoadScene : MyCommandBase
{
    public string sceneName = "";

    public override IEnumerator Action(SceneObject target)
    {
        var loader = LoadUIScript.Instance;
        if (loader.Alive())
        {
            string name = sceneName;
            var runtime = Runtime;
            loader.loadUI(() => Load(runtime, name));
        }
        yield return null;
    }

    private static void Load(Runtime runtime, string name)
    {
        SceneLoadOperation op;
        try { op = runtime.LoadSceneInBackground(name); }
        catch (Exception e)
        {
            Report(runtime, name, e);
            return;
        }
        op.Ended += ended => { if (ended.Error is { } e) Report(runtime, name, e); };
    }

    private static void Report(Runtime runtime, string name, Exception e)
    {
        // The scene source names each fault on a line of its own ("FILE:LINE:COLUMN: what is wrong").
        var lines = e.Message.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var first = lines.Length > 0 ? lines[0] : e.GetType().Name;
        runtime.Log.Error($"MyLoadScene: scene '{name}' cannot be loaded, the current scene stays: {first}");
        for (int i = 1; i < lines.Length; i++) runtime.Log.Error($"MyLoadScene: {lines[i]}");
    }

    public override string customDescription() => "Taget" + sceneName;
}
