/*
 * Checks how frames and runs finish: a frame completes although drawing throws, and the quitting
 * event is raised a single time.
 */
namespace Lamplit.Engine.Tests.Hosts;

public class FrameEntryTests
{
    [Fact]
    public void RunFrame_EndsTheFrameEvenWhenDrawingThrows()
    {
        var rt = new Runtime(seed: 0);
        var scene = new Scene("s");
        var doomed = scene.CreateObject("doomed");
        rt.AddScene(scene);
        rt.Destroy(doomed);
        // The exception must still reach the caller, but only after the pending destruction and
        // the frame count have been dealt with.
        Assert.Throws<InvalidOperationException>(() => rt.RunFrame(1f / 60f, null, () => throw new InvalidOperationException("draw")));
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(1, rt.Time.FrameCount);
    }

    [Fact]
    public void HeadlessRunToEnd_RaisesQuittingOnceAfterTheLastFrame()
    {
        var host = new HeadlessHost();
        var raised = new List<long>();
        host.Runtime.Quitting += () => raised.Add(host.Runtime.Time.FrameCount);
        host.Run(3);
        Assert.Empty(raised); // a test stepping frames has not ended the game
        // Runs frames 4 and 5, then raises the event; the two calls after it must not raise it
        // again.
        host.RunToEnd(2);
        host.End();
        host.Runtime.NotifyQuitting();
        Assert.Equal([5L], raised);
    }
}
