using System.Collections;

namespace Lamplit.Engine;

/// <summary>
/// A component with hooks that the runtime calls at fixed moments, and the host of frame tasks.
/// Hook order in a frame is written down in <see cref="Runtime.Step"/>. A hook that throws is logged as an
/// error naming the object, and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    [Authored] private bool enabled = true; // content may write "enabled: false" to load a behaviour disabled
    internal bool created, started, enableDelivered, registered;
    internal List<FrameTask>? tasks;

    /// <summary>Whether the behaviour is enabled. Changing it runs the enable or disable hook when the object is active in a loaded scene.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!created || IsDestroyed) return;
            if (value && SceneObject.ActiveInHierarchy) DeliverEnable();
            else if (!value) DeliverDisable(stopTasks: false);
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy of a loaded scene.</summary>
    public bool IsActiveAndEnabled => enableDelivered && !IsDestroyed;

    /// <summary>The runtime the behaviour's scene is loaded in (else the current one).</summary>
    public Runtime Runtime => SceneObject.Scene?.runtime ?? Runtime.Current;

    /// <summary>Game time of the runtime.</summary>
    protected GameTime Time => Runtime.Time;

    /// <summary>Input of the runtime for this frame.</summary>
    protected InputState Input => Runtime.Input;

    /// <summary>Runs once, the first time the object is active in a loaded scene.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs when the behaviour becomes enabled and active (after <see cref="OnCreate"/> the first time).</summary>
    protected virtual void OnEnable() { }

    /// <summary>Runs when the behaviour stops being enabled and active, and before it is destroyed.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Runs once, before the behaviour's first frame hook.</summary>
    protected virtual void OnStart() { }

    /// <summary>Runs each frame while enabled and active.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Runs each fixed physics step (0.02 s of game time) while enabled and active.</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Runs each frame in the animation pass, after frame tasks (animators evaluate here).</summary>
    protected virtual void OnAnimate() { }

    /// <summary>Runs in the IK pass of an animator on the same object, once per IK layer.</summary>
    protected virtual void OnIKPass(int layerIndex) { }

    /// <summary>Runs each frame after the animation pass (cameras that follow animated bones use it).</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>Runs when the left mouse button goes down with the pointer over this object's collider.</summary>
    protected virtual void OnPointerDown() { }

    /// <summary>Runs once when the behaviour or its object is destroyed.</summary>
    protected virtual void OnDestroyed() { }


    // Entry points for the runtime; the hooks themselves stay protected.
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallDisable() => OnDisable();
    internal void CallStart() => OnStart();
    internal void CallFrame() => OnFrame();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallAnimate() => OnAnimate();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallPointerDown() => OnPointerDown();
    internal void CallDestroyed() => OnDestroyed();
    /// <summary>Runs the IK-pass hook; animators call it for the behaviours on their object.</summary>
    public void CallIKPass(int layerIndex) => OnIKPass(layerIndex);

    /// <summary>
    /// Starts a frame task hosted on this behaviour. Its first step runs inside this call. Tasks cannot start on
    /// an object that is inactive (an error is logged and an ended task is returned).
    /// </summary>
    public FrameTask StartTask(IEnumerator routine) => StartTask(routine, null);

    /// <summary>
    /// Starts a frame task as <see cref="StartTask(IEnumerator)"/> does, in the handle of <paramref name="ended"/>
    /// when that is a task of this behaviour that has ended and left the scheduler (a task that ended earlier in
    /// this frame has not), so that a routine started again and again allocates no handle. Otherwise a new handle.
    /// Whoever still holds the old handle sees it running again.
    /// </summary>
    public FrameTask StartTask(IEnumerator routine, FrameTask? ended)
    {
        var rt = Runtime;
        if (IsDestroyed || !SceneObject.ActiveInHierarchy || SceneObject.Scene?.runtime is null)
        {
            rt.Log.Error($"cannot start a frame task on '{SceneObject.Name}' ({GetType().Name}): the object is inactive or destroyed");
            return FrameTask.Ended(this);
        }
        return rt.Scheduler.Start(this, routine, ended);
    }

    /// <summary>Stops one task started on this behaviour. Tasks waiting for it resume.</summary>
    public void StopTask(FrameTask? task)
    {
        if (task is null || task.Host != this) return;
        Runtime.Scheduler.Stop(task);
    }

    /// <summary>Stops every task started on this behaviour, and only those.</summary>
    public void StopAllTasks()
    {
        if (tasks is null || tasks.Count == 0) return;
        Runtime.Scheduler.StopAll(tasks);
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (IsDestroyed) return;
        if (active)
        {
            var rt = SceneObject.Scene?.runtime;
            if (rt is null) return;
            if (!registered) { registered = true; rt.Register(this); }
            if (!created)
            {
                created = true;
                rt.Invoke(this, static b => b.CallCreate(), "OnCreate");
                if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
            }
            if (enabled) DeliverEnable();
        }
        else DeliverDisable(stopTasks: true);
    }

    private void DeliverEnable()
    {
        if (enableDelivered) return;
        enableDelivered = true;
        var rt = Runtime;
        rt.Invoke(this, static b => b.CallEnable(), "OnEnable");
        if (!started) rt.QueueStart(this);
    }

    internal void DeliverDisable(bool stopTasks)
    {
        if (enableDelivered)
        {
            enableDelivered = false;
            Runtime.Invoke(this, static b => b.CallDisable(), "OnDisable");
        }
        if (stopTasks) StopAllTasks();
    }

    internal override void OnComponentDestroyed()
    {
        DeliverDisable(stopTasks: true);
        if (created) Runtime.Invoke(this, static b => b.CallDestroyed(), "OnDestroyed");
    }

    internal override Component CloneShallow()
    {
        var c = (Behaviour)base.CloneShallow();
        c.created = c.started = c.enableDelivered = c.registered = false;
        c.tasks = null;
        return c;
    }
}
