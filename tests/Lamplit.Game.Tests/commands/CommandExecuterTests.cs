/*
 * Checks where the shared MyCommandExecuter comes from, how long it lives, and what its runtime
 * flag means when two walks overlap. The lifetime tests swap scenes through a small scene source
 * and read Instance before and after the load. The overlap test starts two walks in the same frame
 * and compares them by frame number.
 */
using MyCommands;

namespace Lamplit.Game.Tests.Commands;

public class CommandExecuterTests
{
    /// <summary>
    /// Hands out the scene built by Next, or an empty one with the requested name while Next is
    /// null.
    /// </summary>
    private sealed class Scenes : ISceneSource
    {
        public Func<Scene>? Next;
        public Scene LoadScene(string name, Runtime runtime) => Next?.Invoke() ?? new Scene(name);
    }

    /// <summary>
    /// An executer created by Instance has to outlast the scene that was loaded when it was first
    /// asked for.
    /// </summary>
    [Fact]
    public void Instance_IsCreatedOnDemand_AndSurvivesSceneLoads()
    {
        var host = new HeadlessHost();
        var src = new Scenes();
        host.Runtime.SceneSource = src;
        host.Runtime.LoadScene("one");
        var ex = MyCommandExecuter.Instance;
        Assert.Equal("MyCommandExecuter", ex.SceneObject.Name);
        host.Runtime.LoadScene("two");
        host.Step();
        Assert.True(ex.Alive());
        Assert.Same(ex, MyCommandExecuter.Instance);
    }

    [Fact]
    public void AuthoredExecuter_IsUsed_AndDoesNotSurviveASceneLoad()
    {
        var host = new HeadlessHost();
        var src = new Scenes();
        host.Runtime.SceneSource = src;
        src.Next = () =>
        {
            var s = new Scene("one");
            var o = s.CreateObject("Authored");
            // Instance must find the authored component even on an inactive object, instead of
            // creating a second one.
            o.SetActive(false);
            o.AddComponent<MyCommandExecuter>();
            return s;
        };
        host.Runtime.LoadScene("one");
        var authored = MyCommandExecuter.Instance;
        Assert.Equal("Authored", authored.SceneObject.Name);
        // From here the source gives empty scenes, so the next Instance has to be a newly created
        // one.
        src.Next = null;
        host.Runtime.LoadScene("two");
        Assert.True(authored.Gone());
        Assert.Equal("MyCommandExecuter", MyCommandExecuter.Instance.SceneObject.Name);
    }

    /// <summary>
    /// Both walks share one flag on the executer. The short node ends in frame 2 and its walk
    /// closes in frame 3, which clears the flag while the long node runs on to frame 5. A cleared
    /// flag therefore does not mean that the executer is idle.
    /// </summary>
    [Fact]
    public void OverlappingRuns_Interleave_AndTheFirstWrapperToFinishClearsRuntime()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.Capture();
        var scene = new Scene("s");
        var shortNode = scene.CreateObject("Short").AddComponent<RecordingNode>();
        var longNode = scene.CreateObject("Long").AddComponent<RecordingNode>();
        longNode.Frames = 4;
        host.Runtime.AddScene(scene);
        host.Step();
        var ex = MyCommandExecuter.Instance;
        ex.ExecuteCommand(longNode);  // frame 1
        ex.ExecuteCommand(shortNode); // a second walk beside the first
        host.Run(2);                  // frame 3: the short walk has ended
        Assert.False(ex.runtime);     // though the long one still runs
        Assert.True(longNode.runtime);
        host.Run(4);
        Assert.Equal(2, host.Runtime.Log.Entries.Count(e => e.Text == "!!end commands!!"));
        Assert.Equal(["start Long 1", "end Long 5"], longNode.Trace);
    }
}
