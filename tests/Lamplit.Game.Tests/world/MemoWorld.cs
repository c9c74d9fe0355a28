using MyCommands;

namespace Lamplit.Game.Tests.World;

/// <summary>
/// A <see cref="PlayWorld"/> with the scene refreshers, a memo screen (title, text, the hideable panel with its
/// toggle label, the item button, its open and close game events and sounds) and a number lock, for memos and the
/// clickable kinds. Talks that are not in the scene show up in <see cref="MissingTalks"/>.
/// </summary>
internal sealed class MemoWorld : IDisposable
{
    public readonly PlayWorld W;
    public readonly MemoUIScript Screen;
    public readonly UIGroup Panel;
    public readonly TextLabel Title, Text, HideLabel;
    public readonly Button ItemButton;
    public readonly NumberUIScript Lock;
    public readonly GameEvent Opened = new() { Name = "memo opened" }, Closed = new() { Name = "memo closed" };
    public readonly AudioClip Show = AudioClip.Create("show", new float[10], 1, 8000);
    public readonly AudioClip Took = AudioClip.Create("took", new float[10], 1, 8000);
    public readonly List<string> Notes = new();

    public MemoWorld(EventAsset[] roots, ItemAsset[] items)
    {
        W = new PlayWorld(roots, items);
        var managers = W.Scene.CreateObject("Refresh");
        managers.AddComponent<EventStateManager>();
        managers.AddComponent<AppearPointsController>();

        var root = W.Scene.CreateObject("Memo");
        Screen = root.AddComponent<MemoUIScript>();
        var panel = W.Scene.CreateObject("Panel", root.Transform);
        Panel = panel.AddComponent<UIGroup>();
        Title = W.Scene.CreateObject("Title", panel.Transform).AddComponent<TextLabel>();
        Text = W.Scene.CreateObject("Text", panel.Transform).AddComponent<TextLabel>();
        ItemButton = W.Scene.CreateObject("Items", panel.Transform).AddComponent<Button>();
        HideLabel = W.Scene.CreateObject("HideLabel", root.Transform).AddComponent<TextLabel>();
        Screen.memoTitleText = Title;
        Screen.memoText = Text;
        Screen.hideCanvasGroup = Panel;
        Screen.hideButtonText = HideLabel;
        Screen.itemButton = ItemButton;
        Screen.openGameEvent = Opened;
        Screen.closeGameEvent = Closed;
        Screen.showClip = Show;
        Screen.itemClip = Took;
        Listen(Opened, "opened");
        Listen(Closed, "closed");

        var lockObject = W.Scene.CreateObject("NumberLock");
        Lock = lockObject.AddComponent<NumberUIScript>();
        Lock.talkRunner = t => Notes.Add("talk " + t);
    }

    private void Listen(GameEvent e, string what)
    {
        var l = W.Scene.CreateObject("Listen " + what).AddComponent<GameEventListener>();
        l.Event = e;
        l.Response.AddListener(() => Notes.Add(what));
    }

    public Action Note(string what) => () => Notes.Add(what);

    public CallbackList NoteList(string what)
    {
        var list = new CallbackList();
        list.AddListener(Note(what));
        return list;
    }

    /// <summary>A talk script in the scene whose only step waits <paramref name="seconds"/>.</summary>
    public MyTalkCommands Talk(string message, float seconds = 0.1f)
    {
        var talk = W.Scene.CreateObject("Talk " + message).AddComponent<MyTalkCommands>();
        talk.message = message;
        var wait = new SubWaitTime();
        wait.Configure(seconds);
        talk.subCommandBases.Add(wait);
        return talk;
    }

    public static MemoAsset Memo(string name, params MemoAsset.MemoItem[] entries)
    {
        var m = new MemoAsset { Name = name, memoName = name + " title", memo = name + " text", MemoItems = entries };
        m.NotifyLoaded();
        return m;
    }

    /// <summary>A clickable object of kind <typeparamref name="T"/> with a box collider.</summary>
    public T Object<T>(string name) where T : RayCastObjectBase, new()
    {
        var o = W.Scene.CreateObject(name);
        o.AddComponent<BoxCollider>();
        return o.AddComponent<T>();
    }

    /// <summary>Runs the first frame (the memo screen closes itself, raising its close event once) and forgets its notes.</summary>
    public void Start()
    {
        W.Start();
        Notes.Clear();
    }

    public string[] MissingTalks => W.Warnings.Where(l => l.StartsWith("TalkExecuter:not found TalkCommand:", StringComparison.Ordinal))
        .Select(l => l["TalkExecuter:not found TalkCommand:".Length..]).ToArray();

    /// <summary>The errors of the log, without those of the talk window that these worlds do not build.</summary>
    public string[] Errors => W.Errors.Where(e => !e.StartsWith(typeof(TalkUIScript).FullName!, StringComparison.Ordinal)).ToArray();

    public void Dispose() => W.Dispose();
}
