namespace MyCommands;

/// <summary>
/// Finds chains that would start themselves again before any node waits. Starting a walk starts its first node at
/// once, and a controller used as a node, or a call node, starts another walk at once: a ring of these never
/// lets a frame pass.
/// </summary>
internal static class ChainLoops
{
    /// <summary>The node whose first step the run of <paramref name="node"/> starts at once, and the field that links it; null when the node's run does not start a walk.</summary>
    public static (MyCommandBase? next, string field) EnteredFrom(MyCommandBase node) => node switch
    {
        MyCommandController c => (c.nextCommand.OrNull(), "nextCommand"),
        MyCallCommands call => (call.myCommand.OrNull()?.nextCommand.OrNull(), "myCommand"),
        _ => (null, ""),
    };

    /// <summary>
    /// The ring through <paramref name="node"/>, in the order its runs start each other, when there is one; else
    /// null. Each ring is reported once, by its last-made member, so a file with one ring has one error.
    /// </summary>
    public static List<MyCommandBase>? RingReportedBy(MyCommandBase node)
    {
        var ring = new List<MyCommandBase> { node };
        var seen = new HashSet<MyCommandBase>(ReferenceEqualityComparer.Instance) { node };
        var at = node;
        while (true)
        {
            var (next, _) = EnteredFrom(at);
            if (next is null) return null;
            if (ReferenceEquals(next, node)) break;
            if (!seen.Add(next)) return null; // leads into a ring that does not pass through this node
            ring.Add(next);
            at = next;
        }
        foreach (var m in ring)
            if (m.GetInstanceID() > node.GetInstanceID()) return null;
        return ring;
    }

    public static string Describe(List<MyCommandBase> ring) =>
        string.Join(" -> ", ring.Append(ring[0]).Select(n => n is MyCallCommands call
            ? $"'{n.SceneObject.Name}' (MyCallCommands calling '{call.myCommand!.SceneObject.Name}')"
            : $"'{n.SceneObject.Name}' ({n.GetType().Name})"));

    /// <summary>The load fault of a node that closes a ring, or nothing.</summary>
    public static IEnumerable<(string Field, string Problem)> Check(MyCommandBase node)
    {
        var ring = RingReportedBy(node);
        if (ring is null) yield break;
        var (_, field) = EnteredFrom(node);
        yield return (field, $"this link closes a loop of chains that start each other within one frame ({Describe(ring)}); " +
            "starting it would never let a frame pass. Expected a node that waits (a talk, a wait, a condition) before the chain comes back");
    }
}
