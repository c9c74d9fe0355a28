using System.Numerics;

namespace Lamplit.Engine.Tests.UI;

/// <summary>A runtime with one canvas at the reference resolution, and helpers to add elements under it.</summary>
internal sealed class UIFixture
{
    public readonly HeadlessHost Host;
    public readonly Scene Scene = new("ui");
    public readonly Canvas Canvas;

    public UIFixture(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        Host.Runtime.Log.Capture();
        Canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
        Canvas.SceneObject.Layer = Layers.NameToLayer("UI");
    }

    public Runtime Runtime => Host.Runtime;

    public UISystem UI => UISystem.For(Runtime);

    public void Start()
    {
        Runtime.AddScene(Scene);
        Host.Step();
    }

    /// <summary>An object with a rectangle placed by its top-left corner in canvas units.</summary>
    public SceneObject Rect(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var o = Scene.CreateObject(name, parent ?? Canvas.Transform);
        o.Layer = Layers.NameToLayer("UI");
        o.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    public Image Image(string name, float x, float y, float w, float h, Transform? parent = null) =>
        Rect(name, x, y, w, h, parent).AddComponent<Image>();

    public Button Button(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var img = Image(name, x, y, w, h, parent);
        return img.SceneObject.AddComponent<Button>();
    }

    /// <summary>Presses and releases the left button at a screen point in one frame... or across frames.</summary>
    public void Click(Vector2 at, int holdFrames = 1)
    {
        long f = Runtime.Time.FrameCount + 1;
        Host.Input.Move(f, at);
        Host.Input.MouseDown(f);
        Host.Input.MouseUp(f + holdFrames);
        Host.Run(holdFrames + 1);
    }

    /// <summary>The repository's content folder, found from this source file's place (test binaries may live elsewhere).</summary>
    public static string ContentDir => FindContent();

    private static string FindContent([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        foreach (var start in new[] { Path.GetDirectoryName(here), AppContext.BaseDirectory })
            for (var d = start is null ? null : new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "content", "fonts", "DejaVuSans.ttf"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("content folder not found above the tests");
    }

    private static readonly Lazy<Font> dejaVu = new(() => Font.FromFile(Path.Combine(ContentDir, "fonts", "DejaVuSans.ttf")));
    public static Font DejaVu => dejaVu.Value;
}
