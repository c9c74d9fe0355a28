/*
 * Runs the command nodes that set event states, load scenes, quit the game and set the cursor,
 * each on a headless runtime stepped by hand. Except for the test of a missing loading screen,
 * each test builds a World, whose constructor loads a scene and steps one frame, so nodes start in
 * a game already running. World.Run starts a node in the current frame; the tests then step the
 * host and compare the frame number with f0, read just before the start. World is also the
 * runtime's scene source, so a load started by a node ends up in its LoadScene, which calls the
 * builder a test put in Scenes.
 */
using Lamplit.Game.Tests.State;
using Lamplit.Game.Tests.UI;
using MyCommands;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.Commands;

public class StateAndSceneCommandTests
{
    /// <summary>A game over a fresh save folder with a loading screen, a save manager and scenes built in code by name.</summary>
    private sealed class World : IDisposable, ISceneSource
    {
        /// <summary>
        /// Owns the host, the runtime and the save folder. As a field initializer it is ready
        /// before the constructor body, which reads Runtime and Host through it.
        /// </summary>
        public readonly StateWorld State = new();
        /// <summary>
        /// Holds builders rather than finished scenes, so a test can see the moment a load happens,
        /// make it throw, and get a new Scene for each load.
        /// </summary>
        public readonly Dictionary<string, Func<Scene>> Scenes = new();
        public readonly Scene Scene = new("Here");
        public readonly Driver Driver;
        public readonly SceneObject LoadingScreen;
        public readonly SaveManager Saves;

        public World(params BaseContentAsset[] assets)
        {
            // Has to be set before a node loads a scene, since this is how the runtime reaches the
            // Scenes table.
            Runtime.SceneSource = this;
            Driver = Scene.CreateObject("Driver").AddComponent<Driver>();
            var load = Scene.CreateObject("Load");
            var loader = load.AddComponent<LoadUIScript>();
            // The screen is a child of the object with the LoadUIScript; tests read its ActiveSelf
            // to learn whether a load is showing it.
            LoadingScreen = Scene.CreateObject("LoadingScreen", load.Transform);
            loader.LoadUIObject = LoadingScreen;
            Saves = Scene.CreateObject("SaveManager").AddComponent<SaveManager>();
            Saves.ContentAssets = assets;
            // The scene goes in only once the loader and the save manager have their fields set,
            // so whatever runs as it loads finds them filled. The step that follows gives the
            // scene its first frame before any test node exists.
            Runtime.AddScene(Scene);
            Host.Step();
        }

        public HeadlessHost Host => State.Host;
        public Runtime Runtime => State.Runtime;
        public long Frame => Runtime.Time.FrameCount;

        /// <summary>
        /// Adds the component to a scene that is already loaded; the test fills in the node's
        /// fields afterwards and before it calls Run.
        /// </summary>
        public T Node<T>(string name = "Node") where T : MyCommandBase, new() => Scene.CreateObject(name).AddComponent<T>();

        /// <summary>Runs one node as a chain would, returning the task of its run.</summary>
        public FrameTask Run(MyCommandBase node) => Driver.Run(node.Execute(Driver.SceneObject));

        /// <summary>
        /// The runtime calls this when a load is due. An unknown name throws with line and column
        /// 0, and such a fault is logged with the path alone, as the "Nowhere" case expects.
        /// </summary>
        public Scene LoadScene(string name, Runtime runtime) =>
            Scenes.TryGetValue(name, out var build) ? build() : throw new ContentException($"scenes/{name}.yaml", 0, 0, "no such scene file");

        public void Dispose() => State.Dispose();
    }

    /// <summary>
    /// The parent lists the child, yet stays NonActive when the node completes the child: the node
    /// writes the one asset and leaves its parents alone.
    /// </summary>
    [Fact]
    public void EventState_WritesTheStateDirectly_WithoutPropagation_AndRequestsASave()
    {
        var child = StateWorld.Ev("child");
        var parent = StateWorld.Ev("parent", child);
        var list = StateWorld.List(parent);
        using var w = new World(list);
        var node = w.Node<MyEventState>();
        node.eventSO = child;
        node.stateType = StateType.Complete;

        // Read before the run, so f0 is the frame the node starts in and f0 + 1 means that it took
        // exactly one frame.
        long f0 = w.Frame;
        var run = w.Run(node);
        Assert.Equal(StateType.Complete, child.stateType); // in the frame the node starts
        Assert.Equal(StateType.NonActive, parent.stateType); // no climb to the parent
        w.Host.RunUntil(() => run.IsDone);
        Assert.Equal(f0 + 1, w.Frame);

        // Saves are written away from the calling thread, so the write has to be finished before
        // the folder is read again. The new SaveLibrary reads from disk and shares nothing with
        // the manager; Complete is stored as the number 2.
        w.Saves.FinishSaves();
        var reread = new SaveLibrary(w.State.Folder);
        Assert.True(reread.TryLoad(child.guid, out var stored));
        Assert.Contains("\"stateType\":2", stored.AsString);
    }

    /// <summary>
    /// IsSaving alone would miss a save that had started and ended within the frame, so the log is
    /// also searched for a line from the save thread.
    /// </summary>
    [Fact]
    public void EventState_WithoutAnEvent_ChangesNothing_SavesNothing_AndEndsAfterAFrame()
    {
        using var w = new World();
        var node = w.Node<MyEventState>();
        long f0 = w.Frame;
        var run = w.Run(node);
        w.Host.RunUntil(() => run.IsDone);
        Assert.Equal(f0 + 1, w.Frame);
        Assert.False(w.Saves.IsSaving);
        Assert.DoesNotContain(w.State.Infos, l => l.StartsWith("saveThread", StringComparison.Ordinal));
    }

    /// <summary>
    /// Setting a state and showing its effect are two nodes. Until MyEventStateApply runs, objects
    /// keep their old look, and when it runs it must also reach objects that are inactive, or
    /// "After" could never appear.
    /// </summary>
    [Fact]
    public void EventStateThenApply_SceneObjectsFollowInTheApplyFrame_HiddenOnesIncluded()
    {
        var clue = StateWorld.Ev("clue");
        using var w = new World(StateWorld.List(clue));
        // Shown while the clue is not complete; shown once it is.
        SceneObject Follower(string name, EventAsset.InequalitySign sign, bool startActive)
        {
            var o = w.Scene.CreateObject(name);
            o.AddComponent<EventStateAppearScript>().SetConditions(
                new EventStateBaseScript.EventStateSet { eventSO = clue, stateType = StateType.Complete, inequalitySign = sign });
            o.SetActive(startActive);
            return o;
        }
        // The two followers test the same clue with opposite signs, and each starts with the look
        // that fits a clue not yet complete: NQ holds, so "Before" is shown; EQ does not, so
        // "After" is hidden.
        var before = Follower("Before", EventAsset.InequalitySign.NQ, true);
        var after = Follower("After", EventAsset.InequalitySign.EQ, false);
        w.Host.Step();

        var set = w.Node<MyEventState>("Set");
        set.eventSO = clue;
        set.stateType = StateType.Complete;
        var apply = w.Node<MyEventStateApply>("Apply");
        var run = w.Run(set);
        w.Host.RunUntil(() => run.IsDone);
        // The set node has ended and the clue is Complete, but both objects still look as they did
        // at the start.
        Assert.Equal((true, false), (before.ActiveSelf, after.ActiveSelf)); // without the apply: the old look

        run = w.Run(apply);
        Assert.Equal((false, true), (before.ActiveSelf, after.ActiveSelf)); // in the frame the apply starts
        Assert.True(w.Host.RunUntil(() => run.IsDone));
        Assert.Equal(("EventApply", "EventStateApply"), (apply.title(), apply.customDescription()));
    }

    /// <summary>
    /// Pins the order of a load frame by frame: screen shown at f0, node ended at f0 + 1, new scene
    /// built at f0 + 15, old scene gone at f0 + 16.
    /// </summary>
    [Fact]
    public void LoadScene_ShowsTheLoadingScreen_EndsBeforeTheLoad_AndTheOldSceneGoesTheFrameAfter()
    {
        using var w = new World();
        Scene? next = null;
        // The builder assigns next, so next stays null until the runtime really asks for the
        // scene; the test uses that as its sign that the load has begun.
        w.Scenes["Next"] = () => { next = new Scene("Next"); next.CreateObject("Arrived"); return next; };
        var node = w.Node<MyLoadScene>();
        node.sceneName = "Next";

        long f0 = w.Frame;
        var run = w.Run(node);
        Assert.True(w.LoadingScreen.ActiveSelf);
        w.Host.Step();
        Assert.True(run.IsDone);
        Assert.Null(next); // the node has ended; the load has not started

        while (next is null && w.Frame < f0 + 60) w.Host.Step();
        // 0.25 s at 60 frames a second is 15 frames. The loop above gives up after 60, so a load
        // that never starts fails here instead of hanging.
        Assert.Equal(f0 + 15, w.Frame); // the callback runs after the screen's 0.25 s wait
        Assert.True(w.Scene.IsLoaded);
        // One more step separates building the new scene from dropping the old one, which was
        // still loaded in the frame of the build.
        w.Host.Step();
        Assert.False(w.Scene.IsLoaded);
        Assert.Same(next, Assert.Single(w.Runtime.Scenes));
        Assert.NotNull(w.Runtime.FindObject("Arrived"));
        Assert.Empty(w.State.Errors);
    }

    /// <summary>
    /// Each expected text holds the place of the fault: path, line and column for a broken file,
    /// the path alone for one that does not exist.
    /// </summary>
    [Theory]
    [InlineData("Broken", "scenes/Broken.yaml:12:5: 'nextComand' is not a field")]
    [InlineData("Nowhere", "scenes/Nowhere.yaml: no such scene file")]
    public void LoadScene_OfAFaultyScene_LogsTheFaultWithItsPlace_KeepsTheScene_AndHidesTheScreen(string scene, string expected)
    {
        using var w = new World();
        // Two problems in one exception: the first must appear in the line that names the scene,
        // and the second must be logged as well, so an author sees both from one load.
        w.Scenes["Broken"] = () => throw new ContentException([
            new ContentProblem("scenes/Broken.yaml", 12, 5, "'nextComand' is not a field of MyCommandController"),
            new ContentProblem("prefabs/more.yaml", 3, 1, "unknown type 'Lamp'"),
        ]);
        var node = w.Node<MyLoadScene>();
        node.sceneName = scene;

        w.Run(node);
        // 40 frames are well past the 15 that the loading screen waits, so the load has been tried
        // and has failed by now.
        w.Host.Run(40);
        Assert.Equal([w.Scene], w.Runtime.Scenes);
        Assert.False(w.LoadingScreen.ActiveSelf);
        var error = Assert.Single(w.State.Errors, e => e.Contains(expected, StringComparison.Ordinal));
        Assert.StartsWith($"MyLoadScene: scene '{scene}' cannot be loaded", error);
        if (scene == "Broken") Assert.Contains(w.State.Errors, e => e.Contains("prefabs/more.yaml:3:1", StringComparison.Ordinal));

        // The game goes on: a later load of a good scene still works.
        w.Scenes["Next"] = () => new Scene("Next");
        // Reuses the same node, which shows that neither the node nor the loader is left stuck by
        // the failed load. 20 frames cover the 15 of the wait and the one in which the scenes
        // change over.
        node.sceneName = "Next";
        w.Run(node);
        w.Host.Run(20);
        Assert.Equal("Next", Assert.Single(w.Runtime.Scenes).Name);
    }

    /// <summary>
    /// Builds its own host because World always adds a LoadUIScript. The log has to be captured
    /// before the run for its entries to be read at the end.
    /// </summary>
    [Fact]
    public void LoadScene_WithoutALoadingScreen_LogsTheMissingScreen_AndLoadsNothing()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.Capture();
        var scene = new Scene("Here");
        var driver = scene.CreateObject("Driver").AddComponent<Driver>();
        var node = scene.CreateObject("Node").AddComponent<MyLoadScene>();
        node.sceneName = "Next";
        host.Runtime.AddScene(scene);
        host.Step();
        var run = driver.Run(node.Execute(driver.SceneObject));
        host.Run(30);
        // The node still ends, so a chain would not hang on the missing screen.
        Assert.True(run.IsDone);
        Assert.Equal([scene], host.Runtime.Scenes);
        Assert.Contains(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("LoadUIScript", StringComparison.Ordinal));
    }

    /// <summary>
    /// The chain asks for a save while another is still being written. That request is only
    /// remembered, so the test checks that quitting does not lose it: Host.End has to write it.
    /// </summary>
    [Fact]
    public void ApplicationQuit_EndsTheRunAfterItsFrame_AndTheRememberedSaveIsWrittenAtTheEnd()
    {
        var e = StateWorld.Ev("e");
        using var w = new World(StateWorld.List(e));
        var set = w.Node<MyEventState>("Set");
        set.eventSO = e;
        set.stateType = StateType.Active;
        var quit = w.Node<MyApplicationQuit>("Quit");
        var controller = w.Scene.CreateObject("Chain").AddComponent<MyCommandController>();
        controller.nextCommand = set;
        set.nextCommand = quit;
        // An earlier save is still being written (held back here): the chain's request is dropped and remembered.
        using var gate = new ManualResetEventSlim(false);
        // Blocks the first write until gate.Set below. The five seconds are a limit, so a failing
        // test cannot block the writer for ever.
        w.Saves.WriteStarting = () => gate.Wait(TimeSpan.FromSeconds(5));
        w.Saves.save();

        controller.ExecuteCommand();
        Assert.True(w.Saves.HasRemembered);
        long f0 = w.Frame;
        // Asks for 100 frames, but the quit request stops the host after the frame in which it is
        // made, so the count moves by one only.
        w.Host.Run(100);
        Assert.True(w.Runtime.QuitRequested);
        Assert.Equal(f0 + 1, w.Frame); // the set node ran in the call; the quit node starts one frame later
        // Opened before End, so the held write can finish and the remembered one can follow it.
        // Active is stored as 1.
        gate.Set();
        w.Host.End();
        Assert.Contains("\"stateType\":1", new SaveLibrary(w.State.Folder).LoadString(e.guid));
    }

    /// <summary>
    /// Locked is the single mode for which CursorLocked is true; Confined and None both leave it
    /// false.
    /// </summary>
    [Theory]
    [InlineData(CursorLockMode.Locked, false)]
    [InlineData(CursorLockMode.Confined, true)]
    [InlineData(CursorLockMode.None, true)]
    public void MouseSetting_SetsTheCursor_AndItStaysSoUntilChanged(CursorLockMode mode, bool visible)
    {
        using var w = new World();
        var node = w.Node<MyMouseSetting>();
        node.Configure(mode, visible);
        w.Run(node);
        // Five more frames show that the setting outlives the node, which has ended by then.
        w.Host.Run(5);
        Assert.Equal(mode, w.Runtime.Screen.CursorLockState);
        Assert.Equal(visible, w.Runtime.Screen.CursorVisible);
        Assert.Equal(mode == CursorLockMode.Locked, w.Runtime.Screen.CursorLocked);
    }

    /// <summary>
    /// Both nodes only carry data, so the test looks for what they must still do as links of a
    /// chain: end after one frame and log no error.
    /// </summary>
    [Fact]
    public void DataOnlyNodes_ChangeNothing_AndEndAfterAFrame()
    {
        using var w = new World();
        var status = w.Node<MyCharacterStatus>("Status");
        status.statusSO = new StatusAsset { statusName = "tired" };
        var off = w.Node<MyPlayerOff>("Off");
        off.Configure(MyPlayerOff.Type.OFF);
        foreach (MyCommandBase node in new MyCommandBase[] { status, off })
        {
            long f0 = w.Frame;
            var run = w.Run(node);
            w.Host.RunUntil(() => run.IsDone);
            Assert.Equal(f0 + 1, w.Frame);
        }
        Assert.Empty(w.State.Errors);
    }

    /// <summary>
    /// The titles and descriptions are compared letter by letter, so changing a text in a node
    /// means changing it here.
    /// </summary>
    [Fact]
    public void EditorTitles_Descriptions_AndColours()
    {
        using var w = new World();
        var ev = new EventAsset { Name = "case1_hear_mina" };
        var set = w.Node<MyEventState>();
        set.eventSO = ev;
        set.stateType = StateType.Complete;
        // Nodes without an event or status have to give an empty description rather than fail.
        var unset = w.Node<MyEventState>();
        var status = w.Node<MyCharacterStatus>();
        status.statusSO = new StatusAsset { statusName = "tired" };
        var noStatus = w.Node<MyCharacterStatus>();
        var load = w.Node<MyLoadScene>();
        load.sceneName = "Credits";
        var mouse = w.Node<MyMouseSetting>();
        mouse.Configure(CursorLockMode.Locked, false);
        var off = w.Node<MyPlayerOff>();
        off.Configure(MyPlayerOff.Type.OFF);

        // Taken from a plain MyCommandBase, so the rows using it check that those nodes keep the
        // base colour, whatever it is.
        var grey = new MyCommandBase().color;
        (MyCommandBase node, string title, string description, Color colour)[] cases =
        [
            (set, "イベント設定", "case1_hear_mina/Complete", new Color(1, 0, 0, 1)),
            (unset, "イベント設定", "", new Color(1, 0, 0, 1)),
            (status, "状態設定", "tired", new Color(0, 1, 0, 1)),
            (noStatus, "状態設定", "", new Color(0, 1, 0, 1)),
            (load, "BASE", "TagetCredits", grey),
            (w.Node<MyApplicationQuit>(), "ゲーム終了", "AppQuit", grey),
            (mouse, "マウス", "Mode:Locked/vis:False", grey),
            (off, "BASE", "Type:OFF", grey),
        ];
        foreach (var (node, title, description, colour) in cases)
        {
            Assert.Equal(title, node.title());
            Assert.Equal(description, node.customDescription());
            Assert.Equal(colour, node.color);
        }
        // The event node keeps its last description once its event is cleared.
        set.eventSO = null;
        Assert.Equal("case1_hear_mina/Complete", set.customDescription());
    }
}
