// A game that saves in a loop until it is killed; the save crash test runs it and kills it at random moments.
// Arguments: the save folder, the number of events, the number of items. Writes "ready" once the first save
// is on disk. Each frame sets every state from one counter v, so any whole snapshot satisfies
//   item k: num == (v + k) mod 1000,   event k: state == (v + k) mod 4
// for a single v, and a torn or mixed save does not.
using System.Reflection;
using StateType = EventAsset.StateType;

string folder = args[0];
int eventCount = int.Parse(args[1]);
int itemCount = int.Parse(args[2]);

var host = new HeadlessHost();
host.Runtime.PersistentDataPath = folder;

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
typeof(SaveManager).GetField("baseContentAssets", BindingFlags.Instance | BindingFlags.NonPublic)!
    .SetValue(manager, new BaseContentAsset[] { events, items });
host.Runtime.AddScene(scene);
manager.load();

string file = Path.Combine(folder, SaveLibrary.DefaultFileName);
bool announced = false;
var stopAt = DateTime.UtcNow.AddSeconds(60); // never outlive a test that lost track of it
for (long v = items.itemList[0].num + 1; DateTime.UtcNow < stopAt; v++)
{
    for (int k = 0; k < allEvents.Count; k++) allEvents[k].stateType = (StateType)((v + k) % 4);
    for (int k = 0; k < items.itemList.Count; k++) items.itemList[k].num = (int)((v + k) % 1000);
    manager.save();
    host.Step();
    if (!announced && File.Exists(file))
    {
        announced = true;
        Console.WriteLine("ready");
        Console.Out.Flush();
    }
}
return 1;

internal static class SaveCrashGuids
{
    public static string Event(int k) => $"e0000000-0000-4000-8000-{k:x12}";
    public static string Item(int k) => $"f0000000-0000-4000-8000-{k:x12}";
}
