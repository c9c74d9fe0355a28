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
}

/// <summary>Where an asset's record lives in a block of <see cref="PreparedRecords{TAsset, T}"/>.</summary>
internal struct PreparedSlot
{
    public PreparedRecords? Block;
    public int Index;
}

/// <summary>The block of records of one kind of asset; see <see cref="PreparedRecords"/>.</summary>
internal abstract class PreparedRecords<TAsset, T> : PreparedRecords where TAsset : DataAsset
{
    private SaveEntry<T>[] entries = [];
    private TAsset[] owners = [];
    private int count;

    // Set by the save thread's check and by loads and resets; read on the frame loop's thread at a request.
    private volatile bool stale = true;

    // Built but unusable: an asset met twice by the walk, or already in another block. Such a content asset is
    // walked at every request, as it was before blocks existed.
    private bool walkOnly;

    // Scratch for the walks. A build runs only when no save is being written, and the check only while one is,
    // so the two never share them at once.
    private readonly List<TAsset> walked = new();
    private readonly HashSet<TAsset> path = new(ReferenceEqualityComparer.Instance);

    /// <summary>The assets the content asset's save walk writes, in its order; with <paramref name="complain"/> it logs what the walk passes by.</summary>
    protected abstract void Walk(List<TAsset> into, HashSet<TAsset> path, bool complain);

    protected abstract string KeyOf(TAsset asset);

    protected abstract T RecordOf(TAsset asset);

    protected abstract ref PreparedSlot SlotOf(TAsset asset);

    internal int Count => count;

    internal override void MarkStale() => stale = true;

    /// <summary>Called by an asset's state setter: its entry takes the new record.</summary>
    internal void Set(int index, TAsset asset, T record)
    {
        if ((uint)index < (uint)count && ReferenceEquals(owners[index], asset)) entries[index].Value = record;
    }

    /// <summary>
    /// Adds the records to a save request's capture: the block as it stands, or, when it may be out of date, built
    /// again first from a walk. False when the block cannot serve (the caller walks instead).
    /// </summary>
    internal bool CopyInto(SaveCapture capture)
    {
        if (stale) Build();
        if (walkOnly) return false;
        capture.AddBlock(entries, count, this);
        return true;
    }

    private void Build()
    {
        stale = false;
        walkOnly = false;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref SlotOf(owners[i]);
            if (s.Block == this) s = default;
        }
        walked.Clear();
        path.Clear();
        Walk(walked, path, complain: true);
        int n = walked.Count;
        if (owners.Length < n)
        {
            owners = new TAsset[n];
            entries = new SaveEntry<T>[n];
        }
        else
        {
            Array.Clear(owners, n, count > n ? count - n : 0);
            Array.Clear(entries, n, count > n ? count - n : 0);
        }
        count = 0;
        for (int i = 0; i < n; i++)
        {
            var a = walked[i];
            ref var s = ref SlotOf(a);
            // Met already in this walk, or the entry of another block: one setter cannot keep two entries.
            if (s.Block == this || (s.Block is PreparedRecords<TAsset, T> other && other.Holds(s.Index, a)))
            {
                walkOnly = true;
                break;
            }
            owners[i] = a;
            entries[i] = new SaveEntry<T>(KeyOf(a), RecordOf(a));
            s.Block = this;
            s.Index = i;
            count = i + 1;
        }
        if (walkOnly)
        {
            for (int i = 0; i < count; i++) SlotOf(owners[i]) = default;
            Array.Clear(owners, 0, count);
            Array.Clear(entries, 0, count);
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
                if (!ReferenceEquals(a, owners[i]) || !string.Equals(KeyOf(a), entries[i].Key, StringComparison.Ordinal)) return false;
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
