namespace Lamplit.Engine;

/// <summary>
/// The components of one kind that are live in a runtime, in the order they became live, so that the parts that
/// read them every frame (the renderer, ray casts, the post-process stack) never walk the scene. A behaviour is live
/// from its enable hook to its disable hook; a collider while its object is active in a loaded scene. For a scene
/// as loaded this order is scene order. Joining and leaving cost O(1); a slot left empty is closed up when a read
/// starts and empty slots are more than half. Enumerating allocates nothing.
/// </summary>
public sealed class LiveSet<T> where T : Component
{
    private readonly List<T?> slots = new();
    private int holes;

    private LiveSet() { }

    /// <summary>The set of <paramref name="runtime"/> (made on first use).</summary>
    public static LiveSet<T> For(Runtime runtime)
    {
        var s = runtime.GetService<LiveSet<T>>();
        if (s is null) runtime.SetService(s = new LiveSet<T>());
        return s;
    }

    /// <summary>How many components are live.</summary>
    public int Count => slots.Count - holes;

    /// <summary>Makes <paramref name="c"/> live in the runtime its scene is loaded in (nothing when it is in none or already live).</summary>
    internal static void Join(T c)
    {
        if (c.liveSet is not null) return;
        var rt = c.SceneObject.Scene?.runtime;
        if (rt is null) return;
        var set = For(rt);
        c.liveSet = set;
        c.liveSlot = set.slots.Count;
        set.slots.Add(c);
    }

    /// <summary>Takes <paramref name="c"/> out of the set it is live in.</summary>
    internal static void Leave(T c)
    {
        if (c.liveSet is not LiveSet<T> set) return;
        if ((uint)c.liveSlot < (uint)set.slots.Count && ReferenceEquals(set.slots[c.liveSlot], c))
        {
            set.slots[c.liveSlot] = null;
            set.holes++;
        }
        c.liveSet = null;
        c.liveSlot = -1;
    }

    private void CloseUp()
    {
        int w = 0;
        for (int r = 0; r < slots.Count; r++)
        {
            var c = slots[r];
            if (c is null) continue;
            c.liveSlot = w;
            slots[w++] = c;
        }
        slots.RemoveRange(w, slots.Count - w);
        holes = 0;
    }

    /// <summary>The live components in the order they became live.</summary>
    public Enumerator GetEnumerator()
    {
        if (holes > 16 && holes * 2 > slots.Count) CloseUp();
        return new Enumerator(slots, forward: true);
    }

    /// <summary>The live components, the last to become live first.</summary>
    public Enumerator Reversed()
    {
        if (holes > 16 && holes * 2 > slots.Count) CloseUp();
        return new Enumerator(slots, forward: false);
    }

    /// <summary>
    /// Walks the slots by index, skipping empty ones. Components joining during a walk are met (forward) or not
    /// (reversed); one leaving is skipped once passed over.
    /// </summary>
    public struct Enumerator
    {
        private readonly List<T?> slots;
        private readonly bool forward;
        private int at;

        internal Enumerator(List<T?> slots, bool forward)
        {
            this.slots = slots;
            this.forward = forward;
            at = forward ? -1 : slots.Count;
        }

        public readonly T Current => slots[at]!;

        public bool MoveNext()
        {
            if (forward)
            {
                while (++at < slots.Count) if (slots[at] is not null) return true;
                return false;
            }
            while (--at >= 0) if (at < slots.Count && slots[at] is not null) return true;
            return false;
        }

        public readonly Enumerator GetEnumerator() => this;
    }
}
