using System.Reflection;
using BenchmarkDotNet.Attributes;
using Lamplit.Engine;
using StateType = EventAsset.StateType;

namespace Lamplit.Bench.Game;

/// <summary>
/// One event change as the frame thread pays for it when a clicked object advances an event: the event manager
/// completes the case's active step (the event list moves the case on; the cue; the follow-ups of key events,
/// here every tenth step activates a side event and gives an item; the save request, records taken and the
/// background write started; the broadcast), then every event-driven scene object is re-applied and the two
/// characters are re-placed. <see cref="Events"/> events in ten cases of steps in sequence;
/// <see cref="Objects"/> event-driven objects, each testing two events. One change per iteration, taken right
/// after the previous background write ended, as in play.
/// </summary>
[MemoryDiagnoser]
public class EventChangeBenchmark
{
    [Params(100, 1000, 10000)]
    public int Events;

    [Params(100, 1000, 10000)]
    public int Objects;

    private HeadlessHost host = null!;
    private string folder = "";
    private SaveManager saves = null!;
    private EventManagerScript manager = null!;
    private EventStateManager states = null!;
    private AppearPointsController placement = null!;
    private EventContentAsset events = null!;
    private ItemContentAsset items = null!;
    private EventAsset firstCase = null!;
    private int step;
    private EventAsset next = null!;

    private static void Set(object target, string field, object? value) =>
        target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.SetValue(target, value);

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("lamplit-bench-events-").FullName;
        host = new HeadlessHost();
        host.Runtime.PersistentDataPath = folder;
        var rnd = new Random(1);

        events = new EventContentAsset { Name = "events" };
        items = new ItemContentAsset { Name = "items" };
        var all = new List<EventAsset>();
        var mainEvents = new List<EventManagerScript.MainEvent>();
        for (int i = 0; i < 4; i++) items.itemList.Add(new ItemAsset { Name = $"item{i}" });
        int perCase = Events / 10;
        for (int c = 0; c < 10; c++)
        {
            var root = new EventAsset { Name = $"case{c}", eventName = $"Case {c}" };
            var side = new EventAsset { Name = $"side{c}", eventName = $"Side {c}" };
            for (int k = 1; k < perCase; k++)
            {
                var e = new EventAsset { Name = $"case{c}-{k}", eventName = $"Step {c}.{k}", parentEvent = root };
                root.coEventList.Add(e);
                all.Add(e);
                if (k % 10 == 0) mainEvents.Add(new EventManagerScript.MainEvent { targetEvenSO = e, nextEventSO = side, itemSO = items.itemList[k % 4] });
            }
            events.EventList.Add(root);
            events.EventList.Add(side);
            all.Add(root);
        }
        firstCase = events.EventList[0];

        var scene = new Scene("bench");
        var managers = scene.CreateObject("Managers");
        saves = managers.AddComponent<SaveManager>();
        Set(saves, "baseContentAssets", new BaseContentAsset[] { events, items });
        managers.AddComponent<ItemManager>();
        var cue = managers.AddComponent<AudioSource>();
        manager = managers.AddComponent<EventManagerScript>();
        Set(manager, "eventContentAsset", events);
        Set(manager, "audioSource", cue);
        Set(manager, "mainEvents", mainEvents.ToArray());
        Set(manager, "eventUpdateEvent", new GameEvent { Name = "events changed" });
        states = managers.AddComponent<EventStateManager>();
        var window = scene.CreateObject("ItemDetail").AddComponent<ItemDetailUIScript>();
        window.detailObject = scene.CreateObject("Window", window.Transform);

        for (int i = 0; i < Objects; i++)
        {
            var o = scene.CreateObject($"object{i}").AddComponent<EventStateAppearScript>();
            Set(o, "eventStateSets", new[]
            {
                new EventStateBaseScript.EventStateSet { eventSO = all[rnd.Next(all.Count)], stateType = StateType.Active, inequalitySign = EventAsset.InequalitySign.GE },
                new EventStateBaseScript.EventStateSet { eventSO = all[rnd.Next(all.Count)], stateType = StateType.Complete, inequalitySign = EventAsset.InequalitySign.LT },
            });
        }

        placement = scene.CreateObject("Placement").AddComponent<AppearPointsController>();
        var characters = new AppearPointsController.AppearPoints[2];
        for (int c = 0; c < 2; c++)
        {
            var character = scene.CreateObject($"character{c}");
            var bases = new AppearPointsController.AppearPointBase[3];
            for (int p = 0; p < 3; p++)
                bases[p] = new AppearPointsController.AppearPointBase
                {
                    apperPoint = scene.CreateObject($"point{c}-{p}").AddComponent<AppearPointsScript>(),
                    eventFlag = p < 2,
                    eso = all[rnd.Next(all.Count)],
                    stateType = StateType.Active,
                };
            characters[c] = new AppearPointsController.AppearPoints { description = $"character{c}", instanceObject = character, apperPointBases = bases };
        }
        Set(placement, "apperPoints", characters);
        host.Runtime.AddScene(scene);
        host.Step();
        NewGame();

        // Long enough for the tiered compiler to have optimised the hot paths before anything is measured.
        var until = DateTime.UtcNow.AddSeconds(1);
        while (DateTime.UtcNow < until)
        {
            NextChange();
            Change();
        }
        NewGame();
    }

    private void NewGame()
    {
        saves.FinishSaves();
        events.Reset();
        items.Reset();
        manager.activeEvent(firstCase, null);
        saves.FinishSaves();
        step = 0;
    }

    [IterationSetup(Target = nameof(Change))]
    public void NextChange()
    {
        host.Runtime.MakeCurrent();
        saves.FinishSaves();
        if (++step >= firstCase.coEventList.Count - 1) NewGame();
        // The step a clicked object would name: the case's active one.
        next = firstCase.coEventList.Find(e => e.stateType == StateType.Active)!;
    }

    [Benchmark]
    [InvocationCount(1)]
    [GcForce(false)]
    public void Change()
    {
        manager.completeEvent(next, null, false);
        states.resetState();
        placement.setPosition();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        saves.FinishSaves();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
