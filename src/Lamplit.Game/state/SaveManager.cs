/// <summary>
/// Resets, saves and loads every content asset at once. A save takes the records on the frame loop's thread when
/// it is asked for and writes them on a background thread, so play never waits for the disk; one save runs at a
/// time. A request made while a save runs is dropped, but remembered: as soon as the running save ends, one more
/// save runs with the state of that moment, so the latest state always reaches the disk. When the game quits
/// (or the manager goes away) a running save is waited for and a remembered one is written.
/// </summary>
public class SaveManager : SingletonBehaviour<SaveManager>
{
    // Longest wait for a running write when the game quits; a disk that hangs must not hang the exit.
    internal static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    [Authored] private BaseContentAsset[] baseContentAssets = [];

    // The handle of the last save's background work (a thread-pool work item: starting a thread of its own
    // costs more than the whole request may take). Touched only on the frame loop's thread.
    private Task? anotherThread;

    private bool saveRequestedWhileSaving;

    // Set by the save thread when the records it was given no longer match the content (see PreparedRecords): it
    // wrote nothing, and the next frame takes the records again.
    private volatile bool takeRecordsAgain;

    // 1 while a body of AnotherThreadProcess runs: the records of a capture are written by one body at a time.
    private int writing;
    private readonly SaveCapture capture = new() { TakesPreparedRecords = true };
    private SaveLibrary? writeLibrary;
    private Logger? writeLog;
    private Runtime? owner;

    /// <summary>True while a save requested during the running one (or one to take again) waits for its turn.</summary>
    internal bool HasRemembered => saveRequestedWhileSaving || takeRecordsAgain;

    /// <summary>The background work of the last save started, or null (tools watch it to learn when a save is on disk).</summary>
    internal Task? LastSave => anotherThread;

    /// <summary>True while a background save runs.</summary>
    internal bool IsSaving => anotherThread is { IsCompleted: false };

    /// <summary>Runs on the save thread before each write (tests hold a write back with it).</summary>
    internal Action? WriteStarting;

    /// <summary>The content assets (for tests and tools).</summary>
    internal BaseContentAsset[] ContentAssets
    {
        get => baseContentAssets;
        set => baseContentAssets = value ?? [];
    }

    protected override void customInit() => HookQuit();

    // Also called by a save: a manager on an inactive object is reached through Instance and saves, but is never
    // created, and its remembered save must still be written when the game quits.
    private void HookQuit()
    {
        if (owner is not null) return;
        owner = Runtime;
        owner.Quitting += OnQuitting;
    }

    protected override void OnStart() { }

    protected override void OnFrame()
    {
        if ((saveRequestedWhileSaving || takeRecordsAgain) && !IsSaving) save();
    }

    protected override void OnDestroyed()
    {
        if (owner is null) return;
        owner.Quitting -= OnQuitting;
        FinishSaves();
    }

    private void OnQuitting() => FinishSaves();

    public void save()
    {
        HookQuit();
        var log = Runtime.Log;
        if (anotherThread is not null)
        {
            bool running = !anotherThread.IsCompleted;
            log.Info(running ? "saveThread1:True" : "saveThread1:False");
            if (running)
            {
                saveRequestedWhileSaving = true;
                return;
            }
        }
        saveRequestedWhileSaving = false;
        takeRecordsAgain = false;
        TakeRecords(log);
        writeLibrary = SaveLibrary.For(Runtime);
        writeLog = log;
        anotherThread = Task.Run(AnotherThreadProcess);
        log.Info(!anotherThread.IsCompleted ? "saveThread2:True" : "saveThread2:False");
    }

    public void load()
    {
        ReportMismatch();
        foreach (var asset in baseContentAssets)
        {
            if (asset.Gone()) continue;
            try { asset.Load(); }
            catch (Exception e) { Runtime.Log.Error($"SaveManager: loading '{asset.Name}' failed: {e.GetType().Name}: {e.Message}"); }
        }
        PrepareRecords();
    }

    // After a load or a reset, which have just reached every event and item, the records are prepared again at once,
    // so that the next save request does not walk them all cold. Not while a save is written: that one reads them.
    private void PrepareRecords()
    {
        if (IsSaving) return;
        foreach (var asset in baseContentAssets)
        {
            if (asset.Gone()) continue;
            try { asset.PrepareRecords(); }
            catch (Exception e) { Runtime.Log.Error($"SaveManager: preparing the records of '{asset.Name}' failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    // Most names listed in the mismatch warning; the rest are counted.
    internal const int MismatchNamesShown = 20;

    /// <summary>
    /// A save written by another version of the content holds keys nothing here reads, or lacks some that the
    /// content assets would read: one warning names both, so the player's progress is explained, not lost quietly.
    /// </summary>
    private void ReportMismatch()
    {
        var library = SaveLibrary.For(Runtime);
        if (!library.FileExists()) return;
        var stored = new HashSet<string>(library.Keys(), StringComparer.Ordinal);
        var known = new HashSet<string>(StringComparer.Ordinal);
        var missing = new List<string>();
        foreach (var asset in baseContentAssets)
        {
            if (asset.Gone()) continue;
            IEnumerable<(string Key, string Name)> keys;
            try { keys = asset.SaveKeys().ToList(); }
            catch (Exception e)
            {
                Runtime.Log.Error($"SaveManager: listing the keys of '{asset.Name}' failed: {e.GetType().Name}: {e.Message}");
                continue;
            }
            foreach (var (key, name) in keys)
            {
                if (!known.Add(key)) continue;
                if (!stored.Contains(key)) missing.Add($"{name} ({key})");
            }
        }
        var unknown = stored.Where(k => !known.Contains(k)).ToList();
        if (unknown.Count == 0 && missing.Count == 0) return;
        var parts = new List<string>();
        if (unknown.Count > 0) parts.Add($"{unknown.Count} saved key(s) that nothing in this game reads, left as they are: {Names(unknown)}");
        if (missing.Count > 0) parts.Add($"{missing.Count} event(s) or item(s) not in the save, which keep the state they had before the load: {Names(missing)}");
        Runtime.Log.Warning($"SaveManager: the save file '{library.PathOf()}' was written by another version of the game's content; " + string.Join("; ", parts));
    }

    private static string Names(List<string> names)
    {
        var shown = string.Join(", ", names.Take(MismatchNamesShown));
        return names.Count > MismatchNamesShown ? $"{shown} and {names.Count - MismatchNamesShown} more" : shown;
    }

    public void Reset()
    {
        foreach (var asset in baseContentAssets)
        {
            if (asset.Gone()) continue;
            try { asset.Reset(); }
            catch (Exception e) { Runtime.Log.Error($"SaveManager: resetting '{asset.Name}' failed: {e.GetType().Name}: {e.Message}"); }
        }
        PrepareRecords();
    }

    /// <summary>
    /// The save's background body: writes the records taken when the save was requested (every content asset's
    /// <see cref="BaseContentAsset.Save"/>, in array order), one whole snapshot per file.
    /// </summary>
    /// <remarks>Called while another call is writing (a direct call during a background save), it does nothing but say so.</remarks>
    public void AnotherThreadProcess()
    {
        var library = writeLibrary;
        var log = writeLog;
        if (library is null || log is null) return;
        if (Interlocked.CompareExchange(ref writing, 1, 0) != 0)
        {
            log.Warning("SaveManager: AnotherThreadProcess was called while a save is being written; the call is ignored (save() asks for a save)");
            return;
        }
        try
        {
            WriteStarting?.Invoke();
            if (!capture.BlocksStillMatch())
            {
                log.Info("SaveManager: the events or items to save changed since the records were prepared; nothing was written, and the records are taken again");
                takeRecordsAgain = true;
                return;
            }
            capture.WriteTo(library, log);
        }
        catch (Exception e) { log.Error($"SaveManager: the save failed: {e.GetType().Name}: {e.Message}"); }
        finally { Volatile.Write(ref writing, 0); }
    }

    /// <summary>
    /// Waits for a running save and writes a remembered one on this thread. The game calls it when it quits;
    /// true when nothing is left unwritten.
    /// </summary>
    public bool FinishSaves()
    {
        var log = owner?.Log ?? Runtime.Log;
        if (anotherThread is { IsCompleted: false } running)
        {
            try
            {
                if (!running.Wait(QuitWait))
                {
                    log.Error($"SaveManager: the running save did not end within {QuitWait.TotalSeconds} s; the latest changes may not be on disk");
                    return false;
                }
            }
            catch (AggregateException e)
            {
                log.Error($"SaveManager: the save failed: {e.InnerException?.Message}");
            }
        }
        if (!saveRequestedWhileSaving && !takeRecordsAgain) return true;
        saveRequestedWhileSaving = false;
        takeRecordsAgain = false;
        TakeRecords(log);
        writeLibrary = owner is not null ? SaveLibrary.For(owner) : SaveLibrary.For(Runtime);
        writeLog = log;
        AnotherThreadProcess();
        anotherThread = Task.CompletedTask;
        return true;
    }

    private void TakeRecords(Logger log)
    {
        capture.Begin();
        try
        {
            foreach (var asset in baseContentAssets)
            {
                if (asset.Gone()) continue;
                try { asset.Save(); }
                catch (Exception e) { log.Error($"SaveManager: saving '{asset.Name}' failed: {e.GetType().Name}: {e.Message}"); }
            }
        }
        finally
        {
            capture.End();
        }
    }
}
