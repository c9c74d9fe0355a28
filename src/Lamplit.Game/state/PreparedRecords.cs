/// <summary>
/// The save records of one content asset kept ready between save requests, in one contiguous block: one entry per
/// record, in the order the asset's save walk writes them. Each asset's state setter updates its own entry when the
/// state changes (on the frame loop's thread, where the asset is in the cache anyway), so a save request copies the
/// block instead of reaching every asset in memory.
/// <para>
/// What no setter sees (a list edited, an asset destroyed, a guid or a valid or save flag changed) is checked on the
/// save thread before the records are written: the save walk is run again there, and when it no longer gives the
/// same assets under the same keys nothing is written, the block is marked stale and the save manager takes the
/// records again on the frame loop's thread (see <see cref="SaveManager"/>).
/// </para>
/// </summary>
internal abstract class PreparedRecords
{
    /// <summary>
    /// True when the save walk still gives the assets and keys the block was built from. Runs on the save thread
    /// while the frame loop goes on: it only reads, and any read that goes wrong counts as a change.
    /// </summary>
    internal abstract bool StillMatches();

    /// <summary>Makes the next save request build the block again from a walk.</summary>
    internal abstract void MarkStale();

    /// <summary>How many records the last request took.</summary>
    internal abstract int TakenCount { get; }

    /// <summary>On the save thread: the records the last request took, as stored values, added to <paramref name="into"/>.</summary>
    internal abstract void Collect(List<KeyValuePair<string, SaveValue>> into, Logger log);
}

/// <summary>Where an asset's record lives in a block of <see cref="PreparedRecords{TAsset, TState, TRecord}"/>.</summary>
internal struct PreparedSlot
{
    public PreparedRecords? Block;
    public int Index;
}

/// <summary>
/// The block of records of one kind of asset; see <see cref="PreparedRecords"/>. It keeps each asset's key and the
/// state its record is made of (<typeparamref name="TState"/>, a few bytes without references) in arrays of their
/// own, and the save thread makes the records (<typeparamref name="TRecord"/>) from the keys and the states a
/// request took.
/// <para>
/// The states are kept twice. A request hands the live array to the save thread as it stands and goes on in the
/// other, which it first brings up to date with the few entries set since the previous request (a list of them is
/// kept, up to <see cref="MaxChanges"/>; past that, the whole array is copied). So a request touches a few cache
/// lines, not every state.
/// </para>
/// </summary>
internal abstract class PreparedRecords<TAsset, TState, TRecord> : PreparedRecords
    where TAsset : DataAsset where TState : unmanaged
{
    private TAsset[] owners = [];
    private string[] keys = [];
    private TState[] states = [];
    private int count;

    // The states the last request took, and how many; read by the save thread while it writes. Between requests
    // the two arrays differ only at the entries listed in changed (or anywhere, when allChanged).
    private TState[] taken = [];
    private int takenCount;
    internal const int MaxChanges = 64;
    private readonly int[] changed = new int[MaxChanges];
    private int changes;
    private bool allChanged = true;

    // Set by the save thread's check and by loads and resets; read on the frame loop's thread at a request.
    private volatile bool stale = true;

    // Built but unusable: an asset met twice by the walk, or already in another block. Such a content asset is
    // walked at every request, as it was before blocks existed, until a load or a reset has it built again.
    private bool walkOnly;

    // Scratch for the walks. A build runs only when no save is being written, and the check only while one is,
    // so the two never share them at once.
    private readonly List<TAsset> walked = new();
    private readonly HashSet<TAsset> path = new(ReferenceEqualityComparer.Instance);

    /// <summary>The assets the content asset's save walk writes, in its order; with <paramref name="complain"/> it logs what the walk passes by.</summary>
    protected abstract void Walk(List<TAsset> into, HashSet<TAsset> path, bool complain);

    protected abstract string KeyOf(TAsset asset);

    protected abstract TState StateOf(TAsset asset);

    /// <summary>The record written under <paramref name="key"/> for an asset in <paramref name="state"/>.</summary>
    protected abstract TRecord RecordOf(string key, TState state);

    protected abstract ref PreparedSlot SlotOf(TAsset asset);

    internal override void MarkStale() => stale = true;

    /// <summary>Called by an asset's state setter: its entry takes the new state.</summary>
    internal void Set(int index, TAsset asset, TState state)
    {
        if ((uint)index >= (uint)count || !ReferenceEquals(owners[index], asset)) return;
        states[index] = state;
        if (allChanged) return;
        if (changes < MaxChanges) changed[changes++] = index;
        else allChanged = true;
    }

    /// <summary>Builds the block again now if it may be out of date (only while no save is being written).</summary>
    internal void Prepare()
    {
        if (stale) Build();
    }

    /// <summary>
    /// Adds the records to a save request's capture: the block as it stands, or, when it may be out of date, built
    /// again first from a walk. False when the block cannot serve (the caller walks instead).
    /// </summary>
    internal bool CopyInto(SaveCapture capture)
    {
        if (stale) Build();
        if (walkOnly) return false;
        // The live states go to the save thread; the array it had (read no more: one save is written at a time)
        // becomes the live one, brought up to date.
        (taken, states) = (states, taken);
        if (states.Length < taken.Length) states = new TState[taken.Length];
        if (allChanged) taken.AsSpan(0, count).CopyTo(states);
        else
            for (int i = 0; i < changes; i++)
            {
                int at = changed[i];
                states[at] = taken[at];
            }
        changes = 0;
        allChanged = false;
        takenCount = count;
        capture.AddBlock(this);
        return true;
    }

    internal override int TakenCount => takenCount;

    /// <summary>On the save thread: the taken records as stored values, added to the default file's list.</summary>
    internal override void Collect(List<KeyValuePair<string, SaveValue>> into, Logger log)
    {
        for (int i = 0; i < takenCount; i++)
        {
            var key = keys[i];
            SaveValue stored;
            try { stored = MySaveStore<TRecord>.ToValue(RecordOf(key, taken[i])); }
            catch (Exception ex)
            {
                log.Error($"save of key '{key}' failed: {typeof(TRecord).Name} cannot be written as JSON ({ex.Message})");
                continue;
            }
            into.Add(new(key, stored));
        }
    }

    private void Build()
    {
        stale = false;
        walkOnly = false;
        allChanged = true;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref SlotOf(owners[i]);
            if (s.Block == this) s = default;
        }
        Array.Clear(owners, 0, count);
        Array.Clear(keys, 0, count);
        count = 0;
        walked.Clear();
        path.Clear();
        Walk(walked, path, complain: true);
        int n = walked.Count;
        if (owners.Length < n)
        {
            owners = new TAsset[n];
            keys = new string[n];
            states = new TState[n];
            taken = [];
        }
        for (int i = 0; i < n; i++)
        {
            var a = walked[i];
            ref var s = ref SlotOf(a);
            // Met already in this walk, or the entry of another block: one setter cannot keep two entries.
            if (s.Block == this || (s.Block is PreparedRecords<TAsset, TState, TRecord> other && other.Holds(s.Index, a)))
            {
                walkOnly = true;
                break;
            }
            owners[i] = a;
            keys[i] = KeyOf(a);
            states[i] = StateOf(a);
            s.Block = this;
            s.Index = i;
            count = i + 1;
        }
        if (walkOnly)
        {
            for (int i = 0; i < count; i++) SlotOf(owners[i]) = default;
            Array.Clear(owners, 0, count);
            Array.Clear(keys, 0, count);
            count = 0;
        }
        walked.Clear();
        path.Clear();
    }

    private bool Holds(int index, TAsset asset) => (uint)index < (uint)count && ReferenceEquals(owners[index], asset);

    internal override bool StillMatches()
    {
        try
        {
            walked.Clear();
            path.Clear();
            Walk(walked, path, complain: false);
            if (walked.Count != count) return false;
            for (int i = 0; i < count; i++)
            {
                var a = walked[i];
                if (!ReferenceEquals(a, owners[i]) || !string.Equals(KeyOf(a), keys[i], StringComparison.Ordinal)) return false;
            }
            return true;
        }
        // The frame loop may change a list while it is walked here: whatever that breaks is a change.
        catch (Exception) { return false; }
        finally
        {
            walked.Clear();
            path.Clear();
        }
    }
}
