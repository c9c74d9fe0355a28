// A game that saves in a loop until it is killed; the save crash test runs it and kills it at random moments.
// Arguments: the save folder, the number of events (at least 1), the number of items (at least 4).
// Each frame sets every state from one counter v, which only grows, also across runs:
//   items 0, 1, 2 hold v in base 1000 (v mod 1000, then the next two digits),
//   item k >= 3: num == (v + k) mod 1000,   event k: state == (v + k) mod 4,
// so a whole snapshot names its v, and a torn or mixed save does not fit any v.
// Standard output: "saved V" each time a save of counter V has ended, and "ready" after the first of them;
// the test checks that no such acknowledged save is lost.
using StateType = EventAsset.StateType;

string folder = args[0];
int eventCount = int.Parse(args[1]);
int itemCount = int.Parse(args[2]);

var host = new HeadlessHost();
host.Runtime.PersistentDataPath = folder;
host.Runtime.Log.AddSink(entry =>
{
    if (entry.Level != LogLevel.Error) return;
    // A save that failed is never acknowledged: stop, and let the test show why.
    Console.Error.WriteLine(entry.Text);
    Environment.Exit(3);
});

var events = new EventContentAsset { Name = "events" };
var parent = new EventAsset { Name = "root", guid = SaveCrashGuids.Event(0) };
events.EventList.Add(parent);
for (int k = 1; k < eventCount; k++)
{
    // A few levels of tree, so the walk is a real one.
    var e = new EventAsset { Name = "e" + k, guid = SaveCrashGuids.Event(k), parentEvent = parent };
    parent.coEventList.Add(e);
    if (k % 10 == 0) parent = e;
}
var items = new ItemContentAsset { Name = "items" };
for (int k = 0; k < itemCount; k++) items.itemList.Add(new ItemAsset { Name = "i" + k, guid = SaveCrashGuids.Item(k) });
var allEvents = new List<EventAsset>();
void Collect(EventAsset e) { allEvents.Add(e); foreach (var c in e.coEventList) Collect(c); }
Collect(events.EventList[0]);
allEvents.Sort((a, b) => string.CompareOrdinal(a.guid, b.guid));

var scene = new Scene("game");
var manager = scene.CreateObject("SaveManager").AddComponent<SaveManager>();
manager.ContentAssets = [events, items];
host.Runtime.AddScene(scene);
manager.load();

var num = items.itemList;
long loaded = num[0].num + 1000L * num[1].num + 1_000_000L * num[2].num;

bool announced = false;
Task? watched = null;
long watchedV = 0;
var stopAt = DateTime.UtcNow.AddSeconds(60); // never outlive a test that lost track of it
for (long v = loaded + 1; DateTime.UtcNow < stopAt; v++)
{
    for (int k = 0; k < allEvents.Count; k++) allEvents[k].stateType = (StateType)((v + k) % 4);
    num[0].num = (int)(v % 1000);
    num[1].num = (int)(v / 1000 % 1000);
    num[2].num = (int)(v / 1_000_000 % 1000);
    for (int k = 3; k < num.Count; k++) num[k].num = (int)((v + k) % 1000);
    manager.save();
    host.Step(); // a remembered save may start here, with the same v
    if (watched is { IsCompleted: true })
    {
        Console.WriteLine("saved " + watchedV);
        watched = null;
        if (!announced)
        {
            announced = true;
            Console.WriteLine("ready");
        }
    }
    if (manager.LastSave is { } last && last != watched && !last.IsCompleted && watched is null)
    {
        watched = last;
        watchedV = v;
    }
    Console.Out.Flush();
}
return 1;

internal static class SaveCrashGuids
{
    public static string Event(int k) => $"e0000000-0000-4000-8000-{k:x12}";
    public static string Item(int k) => $"f0000000-0000-4000-8000-{k:x12}";
}
