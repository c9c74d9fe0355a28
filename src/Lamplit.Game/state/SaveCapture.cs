using System.Runtime.CompilerServices;

/// <summary>
/// The records of one save, taken on the frame loop's thread while the content assets run their
/// <see cref="BaseContentAsset.Save"/>, and written later by the save thread. Records are copied values (keys are
/// immutable strings), so the frame loop may go on changing the assets while the thread writes. The buffers are
/// kept between saves; a capture is reused only once the write of the previous one has ended.
/// </summary>
internal sealed class SaveCapture
{
    [ThreadStatic] private static SaveCapture? current;

    private static int slotCount;

    private Records?[] bySlot = new Records?[4];
    private readonly List<Records> inOrder = new();
    private readonly Dictionary<string, List<KeyValuePair<string, SaveValue>>> byFile = new(StringComparer.Ordinal);
    private readonly List<PreparedRecords> blocks = new();

    /// <summary>
    /// Set on a save request's capture: the content assets may copy their prepared blocks into it, and the writer
    /// checks the blocks with <see cref="BlocksStillMatch"/> before writing.
    /// </summary>
    internal bool TakesPreparedRecords { get; init; }

    /// <summary>The capture open on this thread, or null.</summary>
    internal static SaveCapture? Current => current;

    /// <summary>How many records the last capture took.</summary>
    internal int Count
    {
        get
        {
            int n = 0;
            foreach (var r in inOrder) n += r.Count;
            foreach (var b in blocks) n += b.TakenCount;
            return n;
        }
    }

    /// <summary>Empties the buffers and routes this thread's store saves into them until <see cref="End"/>.</summary>
    internal void Begin()
    {
        foreach (var r in inOrder) r.Clear();
        blocks.Clear();
        current = this;
    }

    internal void End()
    {
        if (current == this) current = null;
    }

    /// <summary>
    /// Runs <paramref name="body"/> with its store saves gathered and then written in one write per file, so that a
    /// content asset saved on its own (outside the save manager) changes the file at once, not record by record.
    /// Inside an open capture (a save request) the saves simply join it.
    /// </summary>
    internal static void Batched(Action body)
    {
        if (current is not null)
        {
            body();
            return;
        }
        var batch = new SaveCapture();
        batch.Begin();
        try { body(); }
        finally { batch.End(); }
        var library = MySaveStore<SaveEvent>.Library();
        var runtime = Runtime.CurrentOrNull;
        if (library is null || runtime is null || batch.Count == 0) return;
        batch.WriteTo(library, runtime.Log);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Add<T>(string key, T value, string fileName)
    {
        int slot = Slot<T>.Index;
        var slots = bySlot;
        if ((uint)slot < (uint)slots.Length && slots[slot] is Records<T> records) records.Add(key, value, fileName);
        else RecordsFor<T>().Add(key, value, fileName);
    }

    /// <summary>Adds the records a prepared block took for this request; they are made into stored values by <see cref="WriteTo"/>.</summary>
    internal void AddBlock(PreparedRecords block) => blocks.Add(block);

    /// <summary>
    /// Runs on the save thread before the write: true when every prepared block copied into this capture still
    /// matches its content asset. Blocks that do not are marked stale.
    /// </summary>
    internal bool BlocksStillMatch()
    {
        bool all = true;
        foreach (var b in blocks)
        {
            if (b.StillMatches()) continue;
            b.MarkStale();
            all = false;
        }
        return all;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Records<T> RecordsFor<T>()
    {
        int slot = Slot<T>.Index;
        if (slot >= bySlot.Length) Array.Resize(ref bySlot, Math.Max(slot + 1, bySlot.Length * 2));
        if (bySlot[slot] is not Records<T> records)
        {
            records = new Records<T>();
            bySlot[slot] = records;
            inOrder.Add(records);
        }
        return records;
    }

    /// <summary>
    /// Turns the records into stored values and writes them, one write per file (so each file changes from one
    /// whole snapshot to the next). Runs on the save thread. True when every file was written.
    /// </summary>
    internal bool WriteTo(SaveLibrary library, Logger log)
    {
        foreach (var list in byFile.Values) list.Clear();
        foreach (var r in inOrder) r.Collect(byFile, log);
        if (blocks.Count > 0)
        {
            var list = ListFor(byFile, "", 0);
            foreach (var b in blocks) b.Collect(list, log);
        }
        bool ok = true;
        foreach (var (file, entries) in byFile)
            if (entries.Count > 0 && !library.SaveAll(entries, file)) ok = false;
        return ok;
    }

    // The entries gathered for one file, a list made (with room for capacity) the first time the file is met.
    private static List<KeyValuePair<string, SaveValue>> ListFor(Dictionary<string, List<KeyValuePair<string, SaveValue>>> byFile, string file, int capacity)
    {
        if (!byFile.TryGetValue(file, out var list)) byFile[file] = list = new List<KeyValuePair<string, SaveValue>>(capacity);
        return list;
    }

    private static class Slot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }

    private abstract class Records
    {
        internal abstract int Count { get; }
        internal abstract void Clear();
        internal abstract void Collect(Dictionary<string, List<KeyValuePair<string, SaveValue>>> byFile, Logger log);
    }

    private sealed class Records<T> : Records
    {
        // Most records go to the default file; the others keep their file name beside them.
        private Entry[] entries = new Entry[64];
        private int count;
        private readonly List<(int index, string file)> otherFiles = new();

        private struct Entry
        {
            public string Key;
            public T Value;
        }

        internal override int Count => count;

        internal override void Clear()
        {
            count = 0;
            otherFiles.Clear();
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal void Add(string key, T value, string fileName)
        {
            int i = count;
            var all = entries;
            if ((uint)i >= (uint)all.Length || fileName is not { Length: 0 })
            {
                AddSlow(key, value, fileName);
                return;
            }
            ref var e = ref all[i];
            e.Key = key;
            e.Value = value;
            count = i + 1;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private void AddSlow(string key, T value, string fileName)
        {
            if (count == entries.Length) Array.Resize(ref entries, count * 2);
            ref var e = ref entries[count];
            e.Key = key;
            e.Value = value;
            if (!string.IsNullOrEmpty(fileName)) otherFiles.Add((count, fileName));
            count++;
        }

        internal override void Collect(Dictionary<string, List<KeyValuePair<string, SaveValue>>> byFile, Logger log)
        {
            int nextOther = 0;
            for (int i = 0; i < count; i++)
            {
                string file = "";
                if (nextOther < otherFiles.Count && otherFiles[nextOther].index == i) file = otherFiles[nextOther++].file;
                var list = ListFor(byFile, file, count);
                SaveValue stored;
                try { stored = MySaveStore<T>.ToValue(entries[i].Value); }
                catch (Exception ex)
                {
                    log.Error($"save of key '{entries[i].Key}' failed: {typeof(T).Name} cannot be written as JSON ({ex.Message})");
                    continue;
                }
                list.Add(new(entries[i].Key, stored));
            }
        }
    }
}
