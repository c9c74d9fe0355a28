using MyCommands;

namespace Lamplit.Game.Tests.Commands;

/// <summary>A scene with a controller whose chain the test links; records its callbacks and the log by frame.</summary>
internal sealed class ChainFixture
{
    public readonly HeadlessHost Host = new();
    public readonly Scene Scene = new("chain");
    public readonly MyCommandController Controller;
    public readonly List<string> Trace = new();

    public ChainFixture(string controllerName = "Controller")
    {
        Host.Runtime.Log.Capture();
        Controller = AddController(controllerName);
    }

    public Runtime Runtime => Host.Runtime;
    public long Frame => Host.Runtime.Time.FrameCount;

    /// <summary>A controller whose start and end callbacks are noted in <see cref="Trace"/> with the frame.</summary>
    public MyCommandController AddController(string name)
    {
        var c = Scene.CreateObject(name).AddComponent<MyCommandController>();
        c.startEvent.AddListener(() => Trace.Add($"{name} start {Frame}"));
        c.endEvent.AddListener(() => Trace.Add($"{name} end {Frame}"));
        return c;
    }

    public T Node<T>(string name, Action<T>? set = null) where T : MyCommandBase, new()
    {
        var n = Scene.CreateObject(name).AddComponent<T>();
        set?.Invoke(n);
        return n;
    }

    public RecordingNode Record(string name, int frames = 1) => Node<RecordingNode>(name, n => n.Frames = frames);

    /// <summary>Links the nodes in order behind the controller.</summary>
    public void Chain(params MyCommandBase[] nodes) => Link(Controller, nodes);

    public static void Link(MyCommandBase head, params MyCommandBase[] nodes)
    {
        var at = head;
        foreach (var n in nodes) { at.nextCommand = n; at = n; }
    }

    /// <summary>Loads the scene and runs frame 1.</summary>
    public void Load()
    {
        if (!Scene.IsLoaded) Host.Runtime.AddScene(Scene);
        Host.Step();
    }

    /// <summary>Loads the scene if needed and starts the controller's run in the current frame.</summary>
    public void Start()
    {
        if (!Scene.IsLoaded) Load();
        Controller.ExecuteCommand();
    }

    /// <summary>Steps until the controller's run is over; returns the frame it ended in.</summary>
    public long RunToEnd(int maxFrames = 2000)
    {
        Assert.True(Host.RunUntil(() => !Controller.runtime, maxFrames), "the chain did not end");
        return Frame;
    }

    /// <summary>The log lines that start with <paramref name="prefix"/>, with their frames.</summary>
    public List<(long Frame, string Text)> Lines(string prefix) =>
        Host.Runtime.Log.Entries.Where(e => e.Text.StartsWith(prefix, StringComparison.Ordinal)).Select(e => (e.Frame, e.Text)).ToList();

    public List<string> Problems => Host.Runtime.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text).ToList();
}
