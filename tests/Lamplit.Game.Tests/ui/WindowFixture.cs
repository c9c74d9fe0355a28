/*
 * Gives window tests a headless host and a scene to build in. The constructor makes the canvas and
 * the driver, but the scene joins the runtime only in Start, so a test or a derived fixture first
 * adds its panels and components. After that, time moves only when the host is stepped, which
 * Click and RunUntilDone do themselves. Callbacks made with Note are kept in Calls in the order
 * they ran.
 */
using System.Collections;
using System.Numerics;

namespace Lamplit.Game.Tests.UI;

/// <summary>Hosts frame tasks the way a command would, and records when things happen.</summary>
internal sealed class Driver : Behaviour
{
    public FrameTask Run(IEnumerator routine) => StartTask(routine);
}

/// <summary>A runtime with a canvas, a driver and a record of callbacks by frame.</summary>
internal class WindowFixture
{
    public readonly HeadlessHost Host = new();
    public readonly Scene Scene = new("ui");
    public readonly Canvas Canvas;
    public readonly Driver Driver;
    public readonly List<(string what, long frame)> Calls = new();

    public WindowFixture()
    {
        Host.Runtime.Log.Capture();
        Canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
        Canvas.SceneObject.Layer = Layers.NameToLayer("UI");
        Driver = Scene.CreateObject("Driver").AddComponent<Driver>();
    }

    public Runtime Runtime => Host.Runtime;
    public long Frame => Runtime.Time.FrameCount;
    public RecordingAudioDevice Audio => (RecordingAudioDevice)AudioDevice.For(Runtime);

    public void Start()
    {
        Runtime.AddScene(Scene);
        Host.Step();
    }

    /// <summary>
    /// The frame is read when the action runs, not when it is made.
    /// </summary>
    public Action Note(string what) => () => Calls.Add((what, Frame));

    /// <summary>
    /// Without further arguments the panel hangs under the canvas and measures the full 1280 x 720.
    /// </summary>
    public SceneObject Panel(string name, Transform? parent = null, float x = 0, float y = 0, float w = 1280, float h = 720)
    {
        var o = Scene.CreateObject(name, parent ?? Canvas.Transform);
        o.Layer = Layers.NameToLayer("UI");
        o.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    public Button Button(string name, Transform parent, float x, float y)
    {
        var o = Panel(name, parent, x, y, 100, 40);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    public void Click(Vector2 at)
    {
        Host.Input.Click(Frame + 1, at);
        Host.Run(2);
    }

    /// <summary>Steps until the task ends; returns the number of frames stepped.</summary>
    public int RunUntilDone(FrameTask t, int max = 10_000)
    {
        int n = 0;
        // The limit keeps a task that never ends from hanging the test run; the assertion below
        // then fails. A task that is already done gives 0.
        while (!t.IsDone && n < max) { Host.Step(); n++; }
        Assert.True(t.IsDone, "the task did not end");
        return n;
    }

    /// <summary>
    /// The query runs when it is enumerated, so entries logged in the meantime are included.
    /// </summary>
    public IEnumerable<string> Log(string prefix) =>
        Runtime.Log.Entries.Where(e => e.Text.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Text);
}
