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

    /// <summary>The capture open on this thread, or null.</summary>
    internal static SaveCapture? Current => current;

    /// <summary>How many records the last capture took.</summary>
    internal int Count
    {
        get
        {
            int n = 0;
            foreach (var r in inOrder) n += r.Count;
            return n;
        }
    }

    /// <summary>Empties the buffers and routes this thread's store saves into them until <see cref="End"/>.</summary>
    internal void Begin()
    {
        foreach (var r in inOrder) r.Clear();
        current = this;
    }

    internal void End()
    {
        if (current == this) current = null;
    }

    internal void Add<T>(string key, T value, string fileName)
    {
        int slot = Slot<T>.Index;
        if (slot >= bySlot.Length) Array.Resize(ref bySlot, Math.Max(slot + 1, bySlot.Length * 2));
        if (bySlot[slot] is not Records<T> records)
        {
            records = new Records<T>();
            bySlot[slot] = records;
            inOrder.Add(records);
        }
        records.Add(key, value, fileName);
    }

    /// <summary>
    /// Turns the records into stored values and writes them, one write per file (so each file changes from one
    /// whole snapshot to the next). Runs on the save thread. True when every file was written.
    /// </summary>
    internal bool WriteTo(SaveLibrary library, Logger log)
    {
        foreach (var list in byFile.Values) list.Clear();
        foreach (var r in inOrder) r.Collect(byFile, log);
        bool ok = true;
        foreach (var (file, entries) in byFile)
            if (entries.Count > 0 && !library.SaveAll(entries, file)) ok = false;
        return ok;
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
        private string[] keys = new string[64];
        private string[] files = new string[64];
        private T[] values = new T[64];
        private int count;

        internal override int Count => count;

        internal override void Clear() => count = 0;

        internal void Add(string key, T value, string fileName)
        {
            if (count == keys.Length)
            {
                int size = count * 2;
                Array.Resize(ref keys, size);
                Array.Resize(ref files, size);
                Array.Resize(ref values, size);
            }
            keys[count] = key;
            files[count] = fileName ?? "";
            values[count] = value;
            count++;
        }

        internal override void Collect(Dictionary<string, List<KeyValuePair<string, SaveValue>>> byFile, Logger log)
        {
            string lastFile = "\0";
            List<KeyValuePair<string, SaveValue>>? list = null;
            for (int i = 0; i < count; i++)
            {
                if (!ReferenceEquals(files[i], lastFile) && files[i] != lastFile)
                {
                    lastFile = files[i];
                    if (!byFile.TryGetValue(lastFile, out list)) byFile[lastFile] = list = new List<KeyValuePair<string, SaveValue>>(count);
                }
                SaveValue stored;
                try { stored = MySaveStore<T>.ToValue(values[i]); }
                catch (Exception e)
                {
                    log.Error($"save of key '{keys[i]}' failed: {typeof(T).Name} cannot be written as JSON ({e.Message})");
                    continue;
                }
                list!.Add(new(keys[i], stored));
            }
        }
    }
}
