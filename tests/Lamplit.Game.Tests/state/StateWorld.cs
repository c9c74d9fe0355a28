/*
 * Runs the game's save and event code with no screen. Each world ties a HeadlessHost to one save
 * folder, and content is built by static helpers instead of being read from files. A test builds
 * its events or items, hands them to Manager, which adds a scene to the runtime, then steps the
 * Host and reads Log, Errors or Infos. Disposing the world deletes the folder.
 */
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.State;

/// <summary>A headless game over a fresh save folder, with helpers that build event trees and items in code.</summary>
internal sealed class StateWorld : IDisposable
{
    public StateWorld(string? folder = null)
    {
        // Passing the folder of an earlier world lets a second game open the saves the first one
        // wrote; with null, a new temporary folder keeps tests apart.
        Folder = folder ?? Directory.CreateTempSubdirectory("lamplit-state-").FullName;
        Host = new HeadlessHost();
        Runtime.PersistentDataPath = Folder;
        Runtime.Log.Capture();
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SaveLibrary Library => SaveLibrary.For(Runtime);
    public string DefaultFile => Path.Combine(Folder, SaveLibrary.DefaultFileName);

    public IEnumerable<LogEntry> Log => Runtime.Log.Entries;
    public string[] Errors => Log.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();
    public string[] Infos => Log.Where(e => e.Level == LogLevel.Info).Select(e => e.Text).ToArray();

    /// <summary>A loaded event; its children get it as parent.</summary>
    public static EventAsset Ev(string name, params EventAsset[] children) => Ev(name, false, children);

    public static EventAsset Par(string name, params EventAsset[] children) => Ev(name, true, children);

    public static EventAsset Ev(string name, bool parallel, EventAsset[] children, StateType initial = StateType.NonActive)
    {
        var e = new EventAsset { Name = name, coEventIsParallel = parallel, initialStateType = initial };
        foreach (var c in children)
        {
            // An event handed to two parents stays in both child lists but keeps only the last
            // parent.
            c.parentEvent = e;
            e.coEventList.Add(c);
        }
        // Comes after the children are linked, so the load hook sees a finished subtree. Children
        // were built as arguments and have had their own call by then.
        e.NotifyLoaded();
        return e;
    }

    public static EventContentAsset List(params EventAsset[] roots)
    {
        var list = new EventContentAsset { Name = "events" };
        list.EventList.AddRange(roots);
        list.NotifyLoaded();
        return list;
    }

    public static ItemAsset Item(string name, int initialNum = 0, bool initialPossession = false)
    {
        var i = new ItemAsset { Name = name, initialItemName = name, initialNum = initialNum, initialPossession = initialPossession };
        i.NotifyLoaded();
        return i;
    }

    public static ItemContentAsset Items(params ItemAsset[] items)
    {
        var list = new ItemContentAsset { Name = "items" };
        list.itemList.AddRange(items);
        list.NotifyLoaded();
        return list;
    }

    /// <summary>A loaded scene holding a save manager over the given content assets.</summary>
    public SaveManager Manager(params BaseContentAsset[] assets)
    {
        var scene = new Scene("game");
        var manager = scene.CreateObject("SaveManager").AddComponent<SaveManager>();
        manager.ContentAssets = assets;
        Runtime.AddScene(scene);
        return manager;
    }

    public void Dispose()
    {
        // Deletes a folder passed in by the caller too. A folder that is already gone raises
        // DirectoryNotFoundException, which is an IOException, so disposing two worlds over one
        // folder does not fail the test.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
