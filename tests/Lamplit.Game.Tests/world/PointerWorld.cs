using System.Numerics;

namespace Lamplit.Game.Tests.World;

/// <summary>An interactive object that records the frames its action ran in.</summary>
internal sealed class Probe : RayCastObjectBase
{
    public readonly List<long> Actions = new();

    public void SetName(string name, GlobalVariableStringAsset? so = null)
    {
        objectName = name;
        objectNameSO = so;
    }

    public override void action() => Actions.Add(Time.FrameCount);
}

/// <summary>
/// A camera at the origin looking along +Z at three boxes 1.5 m away (A left, B right, C above, C done), a
/// plain box with no interactive object below, the pointer label on a canvas, a "UI"-layer panel over the right
/// half and a panel on another layer over the left half (both start hidden), and a translation table.
/// </summary>
internal sealed class PointerWorld
{
    public readonly HeadlessHost Host = new();
    public readonly Scene Scene = new("pointer");
    public readonly Camera Camera;
    public readonly LookGameRaycast Raycaster;
    public readonly RaycastUIScript Label;
    public readonly TextLabel LabelText;
    public readonly CSVImporter Csv;
    public readonly Probe A, B, C;
    public readonly SceneObject Plain, UiPanel, OtherLayerPanel;

    public PointerWorld()
    {
        Host.Runtime.Log.Capture();
        var camObj = Scene.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        Camera = camObj.AddComponent<Camera>();
        Raycaster = Scene.CreateObject("Raycaster").AddComponent<LookGameRaycast>();
        Csv = Scene.CreateObject("Csv").AddComponent<CSVImporter>();
        A = Box("A", new Vector3(-0.5f, 0, 1.5f)).AddComponent<Probe>();
        B = Box("B", new Vector3(0.5f, 0, 1.5f)).AddComponent<Probe>();
        C = Box("C", new Vector3(0, 0.5f, 1.5f)).AddComponent<Probe>();
        A.SetName("Mantel clock");
        B.SetName("Edgar's coat");
        C.SetName("Used up");
        C.done = true;
        Plain = Box("Plain", new Vector3(0, -0.5f, 1.5f));

        var canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.Layer = Layers.UI;
        var labelObj = Scene.CreateObject("Label", canvas.Transform);
        labelObj.Layer = Layers.UI;
        labelObj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 30));
        LabelText = labelObj.AddComponent<TextLabel>();
        LabelText.raycastTarget = false;
        Label = labelObj.AddComponent<RaycastUIScript>();
        Label.text = LabelText;
        UiPanel = Panel(canvas, "Window", Layers.UI, 640);
        OtherLayerPanel = Panel(canvas, "Backdrop", 0, 0);
        Host.Runtime.AddScene(Scene);
        Host.Step();
    }

    private SceneObject Box(string name, Vector3 at)
    {
        var o = Scene.CreateObject(name);
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        return o;
    }

    private SceneObject Panel(Canvas canvas, string name, int layer, float x)
    {
        var o = Scene.CreateObject(name, canvas.Transform);
        o.Layer = layer;
        o.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, 0), new Vector2(640, 720));
        o.AddComponent<Image>();
        o.SetActive(false);
        return o;
    }

    public Runtime Runtime => Host.Runtime;
    public long Frame => Runtime.Time.FrameCount;

    /// <summary>The screen pixel (from the top-left) where an object's centre is seen.</summary>
    public Vector2 On(Component c)
    {
        var s = Camera.WorldToScreenPoint(c.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 Empty => new(640, 40);

    /// <summary>Moves the pointer in the next frame (and presses the left button there when asked), then steps it.</summary>
    public void Next(Vector2? move = null, bool press = false)
    {
        long f = Frame + 1;
        if (move is { } m) Host.Input.Move(f, m);
        if (press) Host.Input.MouseDown(f);
        else if (Runtime.Input.GetMouseButton(0)) Host.Input.MouseUp(f);
        Host.Step();
    }

    public bool LabelShown => Label.LabelPosition != RaycastUIScript.Hidden;

    public IEnumerable<string> Log(string prefix) =>
        Runtime.Log.Entries.Where(e => e.Text.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Text);
}
