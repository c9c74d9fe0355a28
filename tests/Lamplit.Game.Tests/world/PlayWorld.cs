/*
 * Builds a scene with the save, item and event managers and an item detail window, and runs it on
 * the headless host owned by StateWorld. The constructor only wires objects together; Start adds
 * the scene to the runtime, runs one frame and then forgets the sounds, log lines and raised
 * events so far. Tests act after that and read what followed through Log and its filters, Played
 * and Raised. Saves take real time, so WaitForSaves must run before a test looks at their results.
 */
using Lamplit.Game.Tests.State;

namespace Lamplit.Game.Tests.World;

/// <summary>
/// A headless game over a fresh save folder with the scene-wide managers in place: save manager, item manager,
/// event manager and an item detail window, over event and item lists built in code.
/// </summary>
internal sealed class PlayWorld : IDisposable
{
    public readonly StateWorld State;
    public readonly Scene Scene = new("game");
    public readonly EventContentAsset Events;
    public readonly ItemContentAsset Items;
    public readonly SaveManager Saves;
    public readonly ItemManager ItemManager;
    public readonly EventManagerScript EventManager;
    public readonly ItemDetailUIScript Detail;
    public readonly GameEvent ItemEvent = new() { Name = "items changed" };
    public readonly GameEvent EventEvent = new() { Name = "events changed" };
    public readonly AudioClip PickUp = AudioClip.Create("pickup", new float[10], 1, 8000);
    public readonly AudioClip Cue = AudioClip.Create("cue", new float[10], 1, 8000);
    public readonly List<string> Raised = new();

    /// <summary>
    /// No frame runs here, so a caller such as MemoWorld can add its own objects to Scene before
    /// calling Start. Pass folder to run over the files an earlier world kept.
    /// </summary>
    public PlayWorld(EventAsset[] roots, ItemAsset[] items, string? folder = null)
    {
        State = new StateWorld(folder);
        Events = StateWorld.List(roots);
        Items = StateWorld.Items(items);
        var managers = Scene.CreateObject("Managers");
        Saves = managers.AddComponent<SaveManager>();
        Saves.ContentAssets = [Events, Items];
        ItemManager = managers.AddComponent<ItemManager>();
        ItemManager.GameEvent = ItemEvent;
        ItemManager.ItemGetClip = PickUp;
        EventManager = managers.AddComponent<EventManagerScript>();
        EventManager.EventContentAsset = Events;
        var cue = managers.AddComponent<AudioSource>();
        cue.Clip = Cue;
        EventManager.AudioSource = cue;
        EventManager.EventUpdateEvent = EventEvent;
        Listen(managers, ItemEvent, "items");
        Listen(managers, EventEvent, "events");
        var window = Scene.CreateObject("ItemDetail");
        Detail = window.AddComponent<ItemDetailUIScript>();
        Detail.detailObject = Scene.CreateObject("Window", window.Transform);
    }

    /// <summary>
    /// Adds the given word to Raised whenever the event is raised, so tests can check both the
    /// order and the number of notifications.
    /// </summary>
    private void Listen(SceneObject on, GameEvent e, string what)
    {
        var l = Scene.CreateObject("Listen " + what, on.Transform).AddComponent<GameEventListener>();
        l.Event = e;
        l.Response.AddListener(() => Raised.Add(what));
    }

    public HeadlessHost Host => State.Host;
    public Runtime Runtime => State.Runtime;
    public RecordingAudioDevice Audio => (RecordingAudioDevice)AudioDevice.For(Runtime);

    /// <summary>
    /// The clearing has to follow the step, otherwise output from the first frame would be mixed
    /// with what the test causes.
    /// </summary>
    public void Start()
    {
        Runtime.AddScene(Scene);
        Host.Step();
        Audio.Clear();
        logMark = Runtime.Log.Entries.Count;
        Raised.Clear();
    }

    /// <summary>
    /// Number of log entries that existed when Start finished; Log skips that many. It is 0 until
    /// then, so before Start the whole log is returned.
    /// </summary>
    private int logMark;

    /// <summary>The log since <see cref="Start"/>.</summary>
    public LogEntry[] Log => Runtime.Log.Entries.Skip(logMark).ToArray();
    public string[] Infos => Log.Where(e => e.Level == LogLevel.Info).Select(e => e.Text).ToArray();
    public string[] Warnings => Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToArray();
    public string[] Errors => Log.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    public IEnumerable<AudioClip?> Played(AudioEventKind kind) => Audio.OfKind(kind).Select(e => e.Clip);
    public string[] SaveLines => Infos.Where(l => l.StartsWith("saveThread", StringComparison.Ordinal)).ToArray();

    /// <summary>Steps frames (saves run in real time) until no save is running or waiting.</summary>
    public void WaitForSaves()
    {
        // A wall-clock limit, so a save that never ends fails the test instead of hanging it. The
        // short sleep in the loop lets real time pass between frames.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Saves.IsSaving || Saves.HasRemembered)
        {
            Assert.True(DateTime.UtcNow < until, "the saves did not end");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Keeps the save folder when disposed (for a second run over the same files).</summary>
    public bool KeepFolder;

    public void Dispose()
    {
        if (!KeepFolder) State.Dispose();
    }
}
