using System.Collections;

namespace Lamplit.Engine.Tests;

public class FrameTaskTests
{
    private sealed class Host : Behaviour { }

    private static (HeadlessHost host, Host b) Make()
    {
        var h = new HeadlessHost();
        var scene = new Scene("t");
        var b = scene.CreateObject("host").AddComponent<Host>();
        h.Runtime.AddScene(scene);
        return (h, b);
    }

    [Fact]
    public void FirstStepRunsInsideStart_AndYieldNullResumesNextFrame()
    {
        var (h, b) = Make();
        var frames = new List<long>();
        IEnumerator Run() { frames.Add(h.Runtime.Time.FrameCount); yield return null; frames.Add(h.Runtime.Time.FrameCount); }
        h.Step();
        b.StartTask(Run());
        Assert.Equal([1L], frames);
        h.Step();
        Assert.Equal([1L, 2L], frames);
    }
}
