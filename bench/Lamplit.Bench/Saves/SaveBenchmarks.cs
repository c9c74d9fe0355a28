using System.Reflection;
using BenchmarkDotNet.Attributes;
using Lamplit.Engine;

namespace Lamplit.Bench.Saves;

/// <summary>
/// A game with 1,000 events (50 trees) and 1,000 items.
/// <see cref="SaveRequest"/>: what the frame loop pays for one save request (records taken, background write
/// started, its two log lines), one request per iteration right after the previous write ended, as in play.
/// <see cref="TakeRecords"/>: the records alone, repeated with warm caches.
/// <see cref="BackgroundWrite"/>: the background thread's share: records to JSON, the file written, flushed to
/// disk, renamed over the old one and the folder flushed.
/// <see cref="SaveRequestWarm"/>: the same request with its path warmed just before (the records taken twice).
/// <see cref="SaveRequestAfterLoad"/>: the first request after the save is loaded back (a continue).
/// <see cref="TakeRecordsCold"/> and <see cref="ReadStateCold"/>: right after a background write, as a request
/// meets them in play: the records taken, and, for comparison, a bare walk that only reads the fields the records
/// hold, which is what taking them cost when it walked every event and item. The records are kept ready by the
/// state setters, so a request no longer reaches every asset in memory.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private HeadlessHost host = null!;
    private SaveManager manager = null!;
    private string folder = "";
    private Action<Logger> takeRecords = null!;
    private EventContentAsset events = null!;
    private ItemContentAsset items = null!;
    private int readSum;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("lamplit-bench-saves-").FullName;
        host = new HeadlessHost();
        host.Runtime.PersistentDataPath = folder;

        events = new EventContentAsset { Name = "events" };
        for (int t = 0; t < 50; t++)
        {
            var root = new EventAsset { Name = $"case{t}" };
            var parent = root;
            for (int k = 1; k < 20; k++)
            {
                var e = new EventAsset { Name = $"case{t}-{k}", parentEvent = parent, stateType = (EventAsset.StateType)(k % 4) };
                parent.coEventList.Add(e);
                if (k % 5 == 0) parent = e;
            }
            events.EventList.Add(root);
        }
        items = new ItemContentAsset { Name = "items" };
        for (int i = 0; i < 1000; i++) items.itemList.Add(new ItemAsset { Name = $"item{i}", num = i % 1000, possession = i % 2 == 0 });

        var scene = new Scene("bench");
        manager = scene.CreateObject("SaveManager").AddComponent<SaveManager>();
        typeof(SaveManager).GetField("baseContentAssets", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(manager, new BaseContentAsset[] { events, items });
        host.Runtime.AddScene(scene);
        takeRecords = typeof(SaveManager).GetMethod("TakeRecords", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Action<Logger>>(manager);

        // Long enough for the tiered compiler to have optimised the hot paths before anything is measured.
        var until = DateTime.UtcNow.AddSeconds(1);
        while (DateTime.UtcNow < until)
        {
            manager.save();
            manager.FinishSaves();
            WaitForTheLastWrite();
        }
    }

    [IterationSetup(Target = nameof(SaveRequest))]
    public void WaitForTheLastWrite()
    {
        host.Runtime.MakeCurrent();
        manager.FinishSaves();
    }

    // No forced collection between iterations: a full collection leaves every asset out of the caches, which
    // play does not do between an event change and its save.
    [Benchmark]
    [InvocationCount(1)]
    [GcForce(false)]
    public void SaveRequest() => manager.save();

    [IterationSetup(Target = nameof(SaveRequestWarm))]
    public void WaitAndWarmUp()
    {
        WaitForTheLastWrite();
        takeRecords(host.Runtime.Log);
        takeRecords(host.Runtime.Log);
    }

    [Benchmark]
    [InvocationCount(1)]
    [GcForce(false)]
    public void SaveRequestWarm() => manager.save();

    [IterationSetup(Target = nameof(SaveRequestAfterLoad))]
    public void WaitAndLoad()
    {
        WaitForTheLastWrite();
        manager.load();
    }

    [Benchmark]
    [InvocationCount(1)]
    [GcForce(false)]
    public void SaveRequestAfterLoad() => manager.save();

    [Benchmark]
    public void TakeRecords() => takeRecords(host.Runtime.Log);

    [Benchmark]
    public void BackgroundWrite() => manager.AnotherThreadProcess();

    [IterationSetup(Targets = new[] { nameof(TakeRecordsCold), nameof(ReadStateCold) })]
    public void AfterABackgroundWrite()
    {
        host.Runtime.MakeCurrent();
        manager.save();
        manager.FinishSaves();
    }

    [Benchmark]
    [InvocationCount(1)]
    [GcForce(false)]
    public void TakeRecordsCold() => takeRecords(host.Runtime.Log);

    [Benchmark]
    [InvocationCount(1)]
    [GcForce(false)]
    public void ReadStateCold()
    {
        int sum = 0;
        foreach (var e in events.EventList) sum += Read(e);
        foreach (var i in items.itemList)
            if (!i.IsDestroyed) sum += i.num + (i.possession ? 1 : 0) + (i.guid is null ? 1 : 0);
        readSum = sum;
    }

    private static int Read(EventAsset e)
    {
        if (e.IsDestroyed || !e.valid) return 0;
        int sum = (int)e.stateType + (e.guid is null ? 1 : 0);
        foreach (var child in e.coEventList) sum += Read(child);
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        manager.FinishSaves();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
