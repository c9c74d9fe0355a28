/*
 * Exercises singleton behaviours and game events on a headless host. The singleton tests put
 * behaviours into a scene, add or load it, and check which instance wins, how often customInit ran
 * and what a failed lookup logs. The event tests register listeners by enabling them, raise an
 * event and compare the order of names in a shared log, also when listeners come or go during the
 * raise.
 */
namespace Lamplit.Game.Tests.State;

internal sealed class Plain : SingletonBehaviour<Plain>
{
    /// <summary>
    /// Counts customInit runs, which shows whether an instance was accepted and that it was not
    /// initialized twice.
    /// </summary>
    public int Inits;
    protected override void customInit() => Inits++;
}

internal sealed class Lasting : SingletonBehaviour<Lasting>
{
    public int Inits;
    public override bool dontDestroy => true;
    protected override void customInit() => Inits++;
}

public class SingletonTests
{
    private static (HeadlessHost host, Scene scene) Make()
    {
        var host = new HeadlessHost();
        // Collects log entries so that a test can check them, as the missing-instance test does.
        host.Runtime.Log.Capture();
        return (host, new Scene("s"));
    }

    [Fact]
    public void Duplicate_IsDestroyed_AndOnlyTheFirstRunsCustomInit()
    {
        var (host, scene) = Make();
        var first = scene.CreateObject("First").AddComponent<Plain>();
        var secondObj = scene.CreateObject("Second");
        var second = secondObj.AddComponent<Plain>();
        host.Runtime.AddScene(scene);
        Assert.Same(first, Plain.Instance);
        Assert.Equal(1, first.Inits);
        // The duplicate is turned away before customInit, so any setup there happens for the
        // accepted instance only.
        Assert.Equal(0, second.Inits);
        Assert.True(second.Gone());
        Assert.True(secondObj.Alive()); // without dontDestroy only the behaviour goes
    }

    [Fact]
    public void DuplicateOfAKeptAliveSingleton_LosesItsWholeObject_AndTheFirstSurvivesLoads()
    {
        var (host, scene) = Make();
        var first = scene.CreateObject("First").AddComponent<Lasting>();
        host.Runtime.AddScene(scene);
        var next = new Scene("next");
        var dupObj = next.CreateObject("Dup");
        var dup = dupObj.AddComponent<Lasting>();
        // The load gets this prepared scene, which holds the duplicate, whatever name is asked
        // for.
        host.Runtime.SceneSource = new OneScene(next);
        host.Runtime.LoadScene("next");
        // Survives although the load replaced the scene it was created in, because dontDestroy is
        // true.
        Assert.True(first.Alive());
        Assert.True(dupObj.Gone());
        Assert.Equal(0, dup.Inits);
        Assert.Same(first, Lasting.Instance);
    }

    [Fact]
    public void InstanceBeforeCreation_FindsInactiveBehaviour_WhichLaterRegistersAndInits()
    {
        var (host, scene) = Make();
        var obj = scene.CreateObject("Hidden");
        obj.SetActive(false);
        var p = obj.AddComponent<Plain>();
        host.Runtime.AddScene(scene);
        Assert.Same(p, Plain.Instance);
        // Finding an inactive behaviour does not initialize it. That waits until its object
        // becomes active.
        Assert.Equal(0, p.Inits);
        obj.SetActive(true);
        Assert.Equal(1, p.Inits);
        // The lookup had already found p, so when p registers later it must be recognized as
        // itself and not destroyed as a duplicate.
        Assert.True(p.Alive());
    }

    [Fact]
    public void MissingInstance_LogsTheClassNameWithTheFixedSentence_AndReturnsNull()
    {
        var (host, scene) = Make();
        host.Runtime.AddScene(scene);
        Assert.Null(Plain.Instance);
        // Exactly one entry: a failed lookup logs one error and returns null without throwing.
        var e = Assert.Single(host.Runtime.Log.Entries);
        Assert.Equal(LogLevel.Error, e.Level);
        Assert.Equal(typeof(Plain).FullName + SingletonBehaviour<Plain>.NotFoundSentence, e.Text);
    }

    [Fact]
    public void DestroyedInstance_CountsAsEmpty_AndTheNextLookupSearchesAgain()
    {
        var (host, scene) = Make();
        var a = scene.CreateObject("A").AddComponent<Plain>();
        host.Runtime.AddScene(scene);
        host.Runtime.DestroyNow(a.SceneObject);
        // The scene is already running, so this behaviour starts at once. The destroyed first one
        // must not make it count as a duplicate.
        var b = scene.CreateObject("B").AddComponent<Plain>();
        Assert.Same(b, Plain.Instance);
        Assert.Equal(1, b.Inits);
    }

    private sealed class OneScene(Scene s) : ISceneSource
    {
        public Scene LoadScene(string name, Runtime runtime) => s;
    }
}

public class GameEventTests
{
    private sealed class Recorder : GameEventListener
    {
        public Action<Recorder>? OnRaised;
        /// <summary>
        /// The hook runs before the base call, which fires Response. A listener that disables
        /// itself in the hook therefore still logs its name for that raise.
        /// </summary>
        public override void OnEventRaised(GameEvent gameEvent) { OnRaised?.Invoke(this); base.OnEventRaised(gameEvent); }
    }

    private static (HeadlessHost, Scene, GameEvent, List<string>) Make()
    {
        var host = new HeadlessHost();
        return (host, new Scene("s"), new SimpleMessageEvent { Name = "ev" }, new List<string>());
    }

    /// <summary>
    /// Tests call this before the scene is added, so Event is already set when the listener is
    /// enabled and registers.
    /// </summary>
    private static Recorder Listener(Scene s, string name, GameEvent ev, List<string> log)
    {
        var r = s.CreateObject(name).AddComponent<Recorder>();
        r.Event = ev;
        r.Response.AddListener(() => log.Add(name));
        return r;
    }

    [Fact]
    public void Raise_CallsTheLastRegisteredFirst_OnlyWhileEnabled()
    {
        var (host, s, ev, log) = Make();
        Listener(s, "a", ev, log); var b = Listener(s, "b", ev, log); Listener(s, "c", ev, log);
        host.Runtime.AddScene(s);
        ev.Raise();
        Assert.Equal(["c", "b", "a"], log);
        log.Clear();
        b.SceneObject.SetActive(false);
        ev.Raise();
        Assert.Equal(["c", "a"], log);
        log.Clear();
        b.SceneObject.SetActive(true); // registers again, now last
        ev.Raise();
        // Switching b off and on moves it to the end of the list, a, c, b, and the raise goes
        // through it backwards.
        Assert.Equal(["b", "c", "a"], log);
    }

    [Fact]
    public void ListenerRegisteredDuringRaise_IsNotCalled_AndSelfUnregisterDoesNotDisturbTheRest()
    {
        var (host, s, ev, log) = Make();
        Listener(s, "a", ev, log);
        var b = Listener(s, "b", ev, log);
        var late = Listener(s, "late", ev, log);
        // Disabled before the scene starts, so only a, b and c are registered when the raise
        // begins.
        late.Enabled = false;
        var c = Listener(s, "c", ev, log);
        host.Runtime.AddScene(s);
        c.OnRaised = _ => late.Enabled = true;       // registers behind the current index
        b.OnRaised = self => self.Enabled = false;   // unregisters itself during its call
        ev.Raise();
        // The raise runs down the indexes: c at 2 adds late at 3, which is already passed, and b
        // at 1 removes itself, which leaves a at 0 in place.
        Assert.Equal(["c", "b", "a"], log);
    }

    [Fact]
    public void RaiseWithNoListeners_AndListenerWithoutEvent_DoNothing()
    {
        var (host, s, ev, log) = Make();
        // Has no Event, so enabling it must neither throw nor register it anywhere.
        var orphan = s.CreateObject("orphan").AddComponent<Recorder>();
        host.Runtime.AddScene(s);
        ev.Raise();
        Assert.Empty(log);
        Assert.Empty(ev.Listeners);
    }
}
