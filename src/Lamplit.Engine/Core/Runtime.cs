namespace Lamplit.Engine;

/// <summary>
/// One running game: loaded scenes, behaviours, frame tasks, time, input and log. Hosts (headless or desktop)
/// call <see cref="Step"/> once a frame.
/// </summary>
/// <remarks>
/// Frame order, as run by <see cref="Step"/>:
/// 1. time advances (the first frame is 1) and a background scene load whose worker has finished is applied (the
///    old scenes end and the new one starts), or its failure reported;
/// 2. input poll (the host's callback fills <see cref="Input"/>);
/// 3. start hooks of behaviours enabled since the last frame, then physics steps due (every 0.02 s of game
///    time; none, one or several per frame);
/// 4. pointer press dispatch (the pressed hook of behaviours on the collider under the pointer);
/// 5. start hooks of behaviours enabled during steps 3 and 4;
/// 6. frame hooks;
/// 7. frame tasks due;
/// 8. animation pass (animators evaluate and run their IK pass), then late-frame hooks;
/// 9. the host renders (3D, post passes, UI) after Step returns, then
/// 10. <see cref="EndFrame"/> runs the destroy queue.
/// <see cref="RunFrame"/> runs steps 1 to 10 as one call; both hosts use it.
/// A click is therefore dispatched before the frame hooks of the objects it affects, and each frame task step
/// that yields once takes at least one frame.
/// </remarks>
public sealed class Runtime
{
    private static readonly AsyncLocal<Runtime?> current = new();

    private readonly List<Scene> scenes = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly Dictionary<Type, object?> statics = new();
    private int deadBehaviours;
    private double physicsAccumulator;
    private PendingSceneLoad? pendingLoad;
    private bool quitNotified;

    /// <summary>Creates a runtime and makes it current on this flow of execution.</summary>
    public Runtime(int? seed = null)
    {
        Log = new Logger(() => Time.FrameCount);
        Random = new RandomSource(seed);
        Scheduler = new Scheduler(this);
        KeepAliveScene = new Scene("KeepAlive") { runtime = this };
        MakeCurrent();
    }

    /// <summary>The runtime of this flow of execution (set by the constructor and by <see cref="Step"/>).</summary>
    public static Runtime Current => current.Value ?? throw new InvalidOperationException("no runtime is running");

    /// <summary>The current runtime, or null.</summary>
    public static Runtime? CurrentOrNull => current.Value;

    /// <summary>Makes this runtime the current one on this flow of execution.</summary>
    public void MakeCurrent() => current.Value = this;

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Logger Log { get; }
    public RandomSource Random { get; }
    public Scheduler Scheduler { get; }
    public Screen Screen { get; } = new();

    /// <summary>Where scenes by name come from (the content loader, or scenes built in code).</summary>
    public ISceneSource? SceneSource { get; set; }

    /// <summary>The folder of game data (the content folder).</summary>
    public string GameDataPath { get; set; } = AppContext.BaseDirectory;

    /// <summary>The folder for saves and options.</summary>
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "Lamplit");

    /// <summary>The product name ("Lamplit").</summary>
    public string ProductName { get; set; } = "Lamplit";

    /// <summary>The version string of the build.</summary>
    public string Version { get; set; } = "0.0.0";

    /// <summary>Set when the game asked to quit; hosts end the run after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Raised once by the host when the run ends, before the process exits (savers finish their writes here).</summary>
    public event Action? Quitting;

    /// <summary>Raises <see cref="Quitting"/>; hosts call it after the last frame. Only the first call raises it.</summary>
    public void NotifyQuitting()
    {
        if (quitNotified) return;
        quitNotified = true;
        Quitting?.Invoke();
    }

    /// <summary>The scene that holds objects kept alive across scene loads.</summary>
    public Scene KeepAliveScene { get; }

    /// <summary>The loaded scenes in load order (the keep-alive scene is not listed).</summary>
    public IReadOnlyList<Scene> Scenes => scenes;

    /// <summary>Registers a service (an audio device, a physics world...) for the engine's parts to find.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>A registered service, or null.</summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Storage for per-runtime "static" values keyed by type (singleton instances, for one).</summary>
    public T? GetStatic<T>() where T : class => statics.TryGetValue(typeof(T), out var v) ? (T?)v : null;

    /// <summary>Sets the per-runtime "static" value of <typeparamref name="T"/>.</summary>
    public void SetStatic<T>(T? value) where T : class => statics[typeof(T)] = value;

    // ----- scenes -----

    /// <summary>Adds a built scene to the loaded ones and runs the creation and enable hooks of its active behaviours.</summary>
    public void AddScene(Scene scene)
    {
        if (scene.runtime is not null) throw new InvalidOperationException($"scene '{scene.Name}' is already loaded");
        scene.runtime = this;
        scenes.Add(scene);
        foreach (var root in scene.roots.ToArray())
            if (root.ActiveSelf && !root.IsDestroyed) root.NotifyHierarchyActivity(false);
    }

    /// <summary>Loads a scene by name at once: every loaded scene ends (its objects are destroyed, except kept-alive ones) and the new one starts.</summary>
    public void LoadScene(string name)
    {
        var scene = BuildScene(name);
        UnloadAll();
        AddScene(scene);
    }

    /// <summary>
    /// Loads a scene by name in the background: a worker reads and builds the new scene (no hook runs there) while
    /// frames go on; at the start of the first frame after it has finished, the old scenes end and the new one
    /// starts on the frame thread. Frame tasks may yield the returned condition to wait for it. A scene that cannot
    /// be built leaves the old scenes as they are and ends the operation with its <see cref="SceneLoadOperation.Error"/>.
    /// What the worker logs is written on the frame thread when the load ends. A second call before the first has
    /// ended replaces it: the first one's scene is never started and its operation never ends.
    /// </summary>
    /// <remarks>
    /// With <see cref="WaitForBackgroundLoads"/> (the default) the frame that started the load waits at its end for
    /// the worker, so the new scene starts at the start of the next frame however fast the worker was.
    /// </remarks>
    public SceneLoadOperation LoadSceneInBackground(string name)
    {
        var source = SceneSource ?? throw new InvalidOperationException($"cannot load scene '{name}': no scene source is set");
        var op = new SceneLoadOperation(name);
        var held = new List<(LogLevel, string)>();
        var built = SceneBuilt;
        var work = Task.Factory.StartNew(() =>
        {
            Log.HoldBackHere(held);
            var scene = source.LoadScene(name, this);
            if (built is not null)
            {
                // The host's work ahead is a help, never a condition: its fault does not stop the load.
                try { built(scene); }
                catch (Exception e) { Log.Warning($"scene '{name}': the work ahead after its build failed ({e.GetType().Name}: {e.Message}); the scene starts without it"); }
            }
            return scene;
        }, CancellationToken.None, TaskCreationOptions.DenyChildAttach, BackgroundLoads ?? TaskScheduler.Default);
        pendingLoad = new PendingSceneLoad(work, op, held);
        return op;
    }

    /// <summary>
    /// Whether a frame that starts a background scene load waits at its end for the worker to finish (true, the
    /// default: headless runs and tests then do the same thing every time). The window turns it off, so that frames
    /// go on (the loading screen moves) while the scene is built.
    /// </summary>
    public bool WaitForBackgroundLoads { get; set; } = true;

    /// <summary>
    /// Called on a background load's worker with the scene it has just built, before the scene is attached: the
    /// host may start work ahead there (the window has its textures decoded), so the frame that starts the scene
    /// does less. It must touch nothing the frame thread uses without a lock, and the scene runs no hook yet. A
    /// fault it throws is logged as a warning and the load goes on.
    /// </summary>
    public Action<Scene>? SceneBuilt { get; set; }

    /// <summary>
    /// Where a background scene load's worker runs, and the work it starts there (the files it reads ahead): null
    /// for the thread pool. A window playing the game gives it a thread of its own (<see cref="BackgroundWork"/>), so a
    /// load takes one processor, not every one the pool can get, from the frames and their drawing.
    /// </summary>
    public TaskScheduler? BackgroundLoads { get; set; }

    /// <summary>The background scene load under way (not yet ended), or null.</summary>
    public SceneLoadOperation? SceneLoading => pendingLoad?.Operation;

    private Scene BuildScene(string name)
    {
        if (SceneSource is null) throw new InvalidOperationException($"cannot load scene '{name}': no scene source is set");
        return SceneSource.LoadScene(name, this);
    }

    private void UnloadAll()
    {
        foreach (var s in scenes.ToArray())
        {
            foreach (var root in s.roots.ToArray()) DestroyNow(root);
            s.runtime = null;
        }
        scenes.Clear();
    }

    /// <summary>Marks a root object (and so its children) to survive scene loads.</summary>
    public void KeepAlive(SceneObject o)
    {
        var root = o.Transform;
        while (root.Parent is not null) root = root.Parent;
        var obj = root.SceneObject;
        if (obj.Scene == KeepAliveScene) return;
        obj.Scene?.roots.Remove(obj);
        KeepAliveScene.roots.Add(obj);
        obj.MoveToScene(KeepAliveScene);
    }

    /// <summary>Creates a new active object at the root of the first loaded scene (or the keep-alive scene if none).</summary>
    public SceneObject CreateObject(string name)
    {
        var scene = scenes.Count > 0 ? scenes[0] : KeepAliveScene;
        return new SceneObject(name, scene);
    }

    private IEnumerable<Scene> AllScenes()
    {
        foreach (var s in scenes) yield return s;
        yield return KeepAliveScene;
    }

    // ----- finding -----

    /// <summary>
    /// Every component of type <typeparamref name="T"/> in the loaded scenes: scenes in load order, then the
    /// keep-alive scene; in each, roots in order, depth first, pre-order; on each object, components in order.
    /// Without <paramref name="includeInactive"/>, objects inactive in the hierarchy are skipped.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what <see cref="FindObjectsOfType{T}(bool)"/> returns. Once
    /// the list has room it allocates nothing, for callers that look every frame.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        for (int s = 0; s <= scenes.Count; s++)
        {
            var roots = (s < scenes.Count ? scenes[s] : KeepAliveScene).roots;
            for (int r = 0; r < roots.Count; r++)
                if (!roots[r].IsDestroyed) SceneObject.Collect(roots[r], into, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the order of <see cref="FindObjectsOfType{T}(bool)"/>, or null.</summary>
    public T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Indexed rather than through an iterator, so that a look-up each frame allocates nothing.
        for (int s = 0; s <= scenes.Count; s++)
        {
            var roots = (s < scenes.Count ? scenes[s] : KeepAliveScene).roots;
            for (int r = 0; r < roots.Count; r++)
            {
                if (roots[r].IsDestroyed) continue;
                var c = roots[r].GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        }
        return null;
    }

    /// <summary>The first object with the given name in the loaded scenes (depth first), or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var s in AllScenes())
            foreach (var o in s.AllObjects())
                if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    // ----- cloning and destroying -----

    /// <summary>Clones a template object and its children under <paramref name="parent"/> (local placement kept). References between parts of the clone point into the clone.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var clone = SceneCloner.Clone(template);
        if (parent is not null)
        {
            clone.Transform.SetParentRaw(parent);
            clone.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            var scene = template.Scene is { IsLoaded: true } ts ? ts : scenes.Count > 0 ? scenes[0] : KeepAliveScene;
            scene.roots.Add(clone);
            clone.MoveToScene(scene);
        }
        if (clone.Scene?.runtime is not null && clone.ActiveInHierarchy) clone.NotifyHierarchyActivity(false);
        return clone;
    }

    /// <summary>Destroys an object at the end of the frame (a scene object with its children and components; a component alone).</summary>
    public void Destroy(EngineObject? o)
    {
        if (o is null || o.IsDestroyed || o is Transform) return;
        if (!destroyQueue.Contains(o)) destroyQueue.Add(o);
    }

    /// <summary>Destroys an object now.</summary>
    public void DestroyNow(EngineObject? o)
    {
        switch (o)
        {
            case null: return;
            case { IsDestroyed: true }: return;
            case SceneObject so: DestroyObject(so); break;
            case Transform: return;
            case Component c:
                c.OnComponentDestroyed();
                c.IsDestroyed = true;
                c.SceneObject.RemoveComponent(c);
                if (c is Behaviour) deadBehaviours++;
                break;
            default: o.IsDestroyed = true; break;
        }
    }

    private void DestroyObject(SceneObject so)
    {
        foreach (var child in so.Transform.children.ToArray()) DestroyObject(child.SceneObject);
        foreach (var c in so.components.ToArray())
        {
            if (c.IsDestroyed) continue;
            c.OnComponentDestroyed();
            c.IsDestroyed = true;
            if (c is Behaviour) deadBehaviours++;
        }
        so.Transform.DetachForDestroy();
        so.Scene?.roots.Remove(so);
        so.IsDestroyed = true;
    }

    // ----- behaviours -----

    internal void Register(Behaviour b) => behaviours.Add(b);

    internal void QueueStart(Behaviour b) => startQueue.Add(b);

    internal void Invoke(Behaviour b, Action<Behaviour> hook, string hookName)
    {
        try { hook(b); }
        catch (Exception e)
        {
            Log.Error($"{hookName} of {b.GetType().Name} on '{SafeName(b)}' failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>As <see cref="Invoke(Behaviour, Action{Behaviour}, string)"/>, passing an argument without a closure.</summary>
    internal void Invoke<TArg>(Behaviour b, Action<Behaviour, TArg> hook, TArg arg, string hookName)
    {
        try { hook(b, arg); }
        catch (Exception e)
        {
            Log.Error($"{hookName} of {b.GetType().Name} on '{SafeName(b)}' failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static string SafeName(Behaviour b)
    {
        try { return b.SceneObject.Transform.Path; } catch (Exception) { return b.Name; }
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (see the frame order above). <paramref name="poll"/> feeds this frame's input.</summary>
    public void Step(float deltaTime, Action<InputState>? poll = null)
    {
        MakeCurrent();
        Time.FrameCount++;
        Time.DeltaTime = deltaTime;
        Time.Time += deltaTime;

        if (pendingLoad is { } load && (load.Work.IsCompleted || WaitForBackgroundLoads)) ApplyBackgroundLoad(load);

        Input.BeginFrame();
        poll?.Invoke(Input);

        RunStarts();
        physicsAccumulator += deltaTime;
        while (physicsAccumulator >= GameTime.FixedDeltaTime - 1e-7)
        {
            physicsAccumulator -= GameTime.FixedDeltaTime;
            ForEachLive(static b => b.CallPhysicsStep(), "OnPhysicsStep");
            PhysicsStepped?.Invoke();
        }

        if (Input.GetMouseButtonDown(0) && PointerPick?.Invoke(Input.PointerPosition) is { } picked && !picked.IsDestroyed)
            foreach (var b in picked.GetComponents<Behaviour>())
                if (b.IsActiveAndEnabled) Invoke(b, static x => x.CallPointerDown(), "OnPointerDown");

        RunStarts();
        ForEachLive(static b => b.CallFrame(), "OnFrame");
        Scheduler.StepAll();
        ForEachLive(static b => b.CallAnimate(), "OnAnimate");
        ForEachLive(static b => b.CallLateFrame(), "OnLateFrame");
    }

    /// <summary>
    /// Runs one whole frame: <see cref="Step"/>, then <paramref name="render"/> (where the host draws: 3D, post
    /// passes, UI), then <see cref="EndFrame"/>, which runs even when rendering throws. Every host runs its frames
    /// through here. Pass cached delegates: a lambda made anew each frame allocates.
    /// </summary>
    public void RunFrame(float deltaTime, Action<InputState>? poll = null, Action? render = null)
    {
        Step(deltaTime, poll);
        try { render?.Invoke(); }
        finally { EndFrame(); }
    }

    private void ApplyBackgroundLoad(PendingSceneLoad load)
    {
        pendingLoad = null;
        Scene? scene = null;
        Exception? error = null;
        try { scene = load.Work.GetAwaiter().GetResult(); }
        catch (Exception e) { error = e; }
        Log.WriteHeldBack(load.Held);
        if (scene is not null)
        {
            UnloadAll();
            AddScene(scene);
        }
        load.Operation.End(error);
    }

    /// <summary>
    /// Runs the destroy queue; hosts call it after rendering the frame. With <see cref="WaitForBackgroundLoads"/>
    /// it first waits for a background scene load's worker.
    /// </summary>
    public void EndFrame()
    {
        if (WaitForBackgroundLoads && pendingLoad is { Work: var work }) ((IAsyncResult)work).AsyncWaitHandle.WaitOne();
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        if (deadBehaviours > 64 || deadBehaviours > behaviours.Count / 2) CompactBehaviours();
    }

    /// <summary>Finds the scene object under a screen point for the pointer-pressed hook (set by the physics world).</summary>
    public Func<System.Numerics.Vector2, SceneObject?>? PointerPick { get; set; }

    /// <summary>Called after each physics step's hooks (the physics world syncs here).</summary>
    public event Action? PhysicsStepped;

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        var batch = startQueue.ToArray();
        startQueue.Clear();
        foreach (var b in batch)
        {
            if (b.started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue; // starts when next enabled
            b.started = true;
            Invoke(b, static x => x.CallStart(), "OnStart");
        }
    }

    private void ForEachLive(Action<Behaviour> hook, string name)
    {
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (!b.started || !b.IsActiveAndEnabled) continue;
            Invoke(b, hook, name);
        }
    }

    private void CompactBehaviours()
    {
        behaviours.RemoveAll(static b => b.IsDestroyed);
        deadBehaviours = 0;
    }

    private sealed record PendingSceneLoad(Task<Scene> Work, SceneLoadOperation Operation, List<(LogLevel, string)> Held);
}
