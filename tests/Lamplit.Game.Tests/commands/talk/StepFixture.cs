using System.Collections;
using MyCommands;

namespace Lamplit.Game.Tests.Commands.Talk;

/// <summary>A step that records the frames it starts and ends in.</summary>
internal sealed class RecordingStep : SubCommand
{
    public readonly List<string> Trace = new();
    public int Frames = 1;

    public override IEnumerator Action(SceneObject target)
    {
        Trace.Add($"start {Name} {Time.FrameCount}");
        for (int i = 0; i < Frames; i++) yield return null;
        Trace.Add($"end {Name} {Time.FrameCount}");
    }
}

/// <summary>A scene with one list node; its steps live on the node's object, as authored lists place them.</summary>
internal sealed class StepFixture<TNode> where TNode : MySubCommands, new()
{
    public readonly HeadlessHost Host = new();
    public readonly Scene Scene = new("steps");
    public readonly TNode Node;
    private FrameTask? run;

    public StepFixture()
    {
        Host.Runtime.Log.Capture();
        Node = Scene.CreateObject("Node").AddComponent<TNode>();
    }

    public Runtime Runtime => Host.Runtime;
    public long Frame => Host.Runtime.Time.FrameCount;

    public T Add<T>(Action<T>? set = null) where T : SubCommandBase, new()
    {
        var s = Node.SceneObject.AddComponent<T>();
        set?.Invoke(s);
        Node.add(s);
        return s;
    }

    public RecordingStep Record(string name, int frames = 1) => Add<RecordingStep>(s => { s.Name = name; s.Frames = frames; });

    /// <summary>Loads the scene, runs frame 1, and starts the node's run wrapper in it.</summary>
    public void Start()
    {
        if (!Scene.IsLoaded) Host.Runtime.AddScene(Scene);
        Host.Step();
        run = Node.StartTask(Node.Execute(Node.SceneObject));
    }

    public bool Done => run is { IsDone: true };

    /// <summary>Steps until the node's run ends; returns the frame it ended in.</summary>
    public long RunToEnd(int maxFrames = 2000)
    {
        Assert.True(Host.RunUntil(() => Done, maxFrames), "the node did not finish");
        return Frame;
    }

    public IEnumerable<string> LogTexts => Host.Runtime.Log.Entries.Select(e => e.Text);
}
