/*
 * Covers the scene graph: how transforms combine and keep their world matrices current, how
 * searches walk the scenes, how cloning redirects references and how a background load replaces a
 * scene. The transform tests work on a bare Scene, as placement needs no runtime; the others load
 * their scenes into a HeadlessHost. Marker serves as the component to be found and as the holder
 * of the references that cloning has to redirect.
 */
using System.Numerics;

namespace Lamplit.Engine.Tests.Core;

/// <summary>
/// Holds the kinds of reference a clone has to redirect: a component, a scene object, a list of
/// components and the target of a callback binding.
/// </summary>
internal sealed class Marker : Behaviour
{
    public Marker? Other;
    public SceneObject? Target;
    public List<Marker> Friends = new();
    public CallbackList OnPing = new();
    /// <summary>
    /// Counted per instance, so it tells whether a binding reached the clone or the template.
    /// </summary>
    public int Pings;
    public void Ping() => Pings++;
}

public class SceneGraphTests
{
    /// <summary>
    /// Placements go through float matrices, so tiny rounding differences are allowed.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPlacement_ComposesScaleRotationAndTranslationOfParents()
    {
        var s = new Scene("s");
        var p = s.CreateObject("p");
        p.Transform.LocalPosition = new Vector3(10, 0, 0);
        p.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The child's offset (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and then moved
        // by 10, which gives x = 12. Another order of the three would give another place.
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = s.CreateObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), c.Transform.Position); // +Z turned 90 degrees about Y points to +X
        Near(new Vector3(2, 2, 2), c.Transform.LossyScale);
        // Setting the world position runs the chain backwards: taking off the parent's (10, 0, 0)
        // leaves (0, 4, 0), the turn about Y does not change that, and the scale of 2 halves it to
        // (0, 2, 0).
        c.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), c.Transform.LocalPosition);
    }

    [Fact]
    public void SetParent_KeepsTheWorldPlacement_OrTheLocalOne()
    {
        var s = new Scene("s");
        var a = s.CreateObject("a"); a.Transform.LocalPosition = new Vector3(5, 0, 0);
        var b = s.CreateObject("b"); b.Transform.LocalPosition = new Vector3(1, 2, 3);
        var c = s.CreateObject("c"); c.Transform.LocalPosition = new Vector3(1, 2, 3);
        // The world place stays, so the local one takes up the difference: 1 - 5 gives x = -4.
        b.Transform.SetParent(a.Transform, keepWorld: true);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        Near(new Vector3(-4, 2, 3), b.Transform.LocalPosition);
        // Here the local place stays and the object moves in the world: 1 + 5 gives x = 6.
        c.Transform.SetParent(a.Transform, keepWorld: false);
        Near(new Vector3(6, 2, 3), c.Transform.Position);
        // Both b and c stop being roots once they have a parent.
        Assert.Equal(["a"], s.Roots.Select(r => r.Name));
        Assert.Equal("a/c", c.Transform.Path);
        // c is already below a, so this would close a loop, and walks up through the parents would
        // never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    // Changes after every world matrix of a chain was read (and kept): each must be seen below where it was made.
    public static TheoryData<string> Changes() => new()
    {
        "root moved", "root turned", "root scaled", "middle turned", "leaf moved", "middle to the root, local kept",
        "middle to the root, world kept", "leaf under the other, local kept", "leaf under the other, then the other moved",
        "tip under the root, world kept, then the root moved",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void WorldMatrices_FollowEveryChangeAboveThem(string change)
    {
        var s = new Scene("s");
        var root = s.CreateObject("root").Transform;
        var middle = s.CreateObject("middle", root).Transform;
        var leaf = s.CreateObject("leaf", middle).Transform;
        var tip = s.CreateObject("tip", leaf).Transform;
        var other = s.CreateObject("other").Transform;
        var all = new[] { root, middle, leaf, tip, other };
        float k = 0.1f;
        // Gives every transform its own move, turn and uneven scale, so a missing or swapped
        // factor shows. k runs 0.1, 0.4, 0.7, 1.0, 1.3, which takes the z scale from 1.4 down to
        // 0.2; it stays above zero, so the matrices can be inverted for the cases that keep the
        // world placement.
        foreach (var t in all)
        {
            t.LocalPosition = new Vector3(1 + k, 2 - k, 3 * k);
            t.LocalEulerAngles = new Vector3(10 * k, 25 + k, 5);
            t.LocalScale = new Vector3(1 + k, 1, 1.5f - k);
            k += 0.3f;
        }
        // Reading fills the kept matrices. Without it they would be worked out after the change,
        // and an outdated one could not show.
        foreach (var t in all) _ = t.LocalToWorld;

        switch (change)
        {
            case "root moved": root.LocalPosition += new Vector3(0, 4, 0); break;
            case "root turned": root.LocalEulerAngles = new Vector3(0, -70, 12); break;
            case "root scaled": root.LocalScale = new Vector3(3, 0.5f, 2); break;
            case "middle turned": middle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f); break;
            case "leaf moved": leaf.Position = new Vector3(-3, 1, 8); break;
            case "middle to the root, local kept": middle.SetParent(null, keepWorld: false); break;
            case "middle to the root, world kept": middle.SetParent(null, keepWorld: true); break;
            case "leaf under the other, local kept": leaf.SetParent(other, keepWorld: false); break;
            case "leaf under the other, then the other moved":
                leaf.SetParent(other, keepWorld: false);
                // Reading again keeps a matrix made under the new parent, so the move that follows
                // has to reach tip through other and not through the old chain.
                _ = tip.LocalToWorld;
                other.LocalPosition = new Vector3(9, 9, 9);
                break;
            case "tip under the root, world kept, then the root moved":
                tip.SetParent(root, keepWorld: true);
                // Read again for the same reason: the root's move must now reach tip directly, no
                // longer by way of leaf.
                _ = tip.LocalToWorld;
                root.LocalPosition = new Vector3(-5, 0, 2);
                break;
        }

        // Multiplies the local matrices up to the root without using a kept world matrix.
        // System.Numerics treats vectors as rows, so the local matrix stands left of its parent's.
        static Matrix4x4 Fresh(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * Fresh(t.Parent);
        // Compared exactly, without tolerance, so LocalToWorld has to multiply in the same order
        // as Fresh; grouping the factors differently could change the last bits.
        foreach (var t in all) Assert.Equal(Fresh(t), t.LocalToWorld);
        Near(Vector3.Transform(Vector3.Zero, Fresh(tip)), tip.Position);
    }

    [Fact]
    public void FindObjectsOfType_FollowsSceneLoadThenDepthFirstOrder_AndSkipsInactiveUnlessAsked()
    {
        var host = new HeadlessHost();
        var s1 = new Scene("one"); var s2 = new Scene("two");
        var r1 = s1.CreateObject("r1"); r1.AddComponent<Marker>().Name = "r1";
        var deep = s1.CreateObject("deep", r1.Transform); deep.AddComponent<Marker>();
        var off = s1.CreateObject("off", r1.Transform); off.AddComponent<Marker>(); off.SetActive(false);
        var r2 = s1.CreateObject("r2"); r2.AddComponent<Marker>();
        s2.CreateObject("x").AddComponent<Marker>();
        host.Runtime.AddScene(s1); host.Runtime.AddScene(s2);
        var kept = host.Runtime.CreateObject("kept"); kept.AddComponent<Marker>(); host.Runtime.KeepAlive(kept);
        // Scenes come in the order they were added, and within one a parent is followed by its
        // children before the next root. The object kept alive comes last.
        Assert.Equal(["r1", "deep", "r2", "x", "kept"], host.Runtime.FindObjectsOfType<Marker>().Select(m => m.SceneObject.Name));
        Assert.Equal(["r1", "deep", "off", "r2", "x", "kept"], host.Runtime.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.SceneObject.Name));
        Assert.Equal("r1", host.Runtime.FindFirstObjectOfType<Marker>()!.SceneObject.Name);
        // Index 0 is r1's own marker, since the search includes the object it starts from.
        Assert.Same(deep.GetComponent<Marker>(), r1.GetComponentsInChildren<Marker>()[1]);
        // It has no marker of its own, so the search has to climb to deep.
        var bare = new SceneObject("bare");
        bare.Transform.SetParent(deep.Transform);
        Assert.Same(deep.GetComponent<Marker>(), bare.GetComponentInParent<Marker>());
        // The object the search starts from gets no exception: off is inactive, so its own marker
        // is skipped unless asked for.
        Assert.Null(off.GetComponentInChildren<Marker>());
        Assert.NotNull(off.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void Instantiate_CopiesTheTree_AndPointsInnerReferencesIntoTheClone()
    {
        var host = new HeadlessHost();
        var s = new Scene("s");
        var outside = s.CreateObject("outside").AddComponent<Marker>();
        var tpl = s.CreateObject("tpl");
        var top = tpl.AddComponent<Marker>();
        var inner = s.CreateObject("inner", tpl.Transform).AddComponent<Marker>();
        // Three references stay within the template and must be redirected; outside lies beyond it
        // and must stay as it is.
        top.Other = inner; top.Target = inner.SceneObject; top.Friends.Add(inner); top.Friends.Add(outside);
        top.OnPing.Bindings.Add(new CallbackBinding { Target = inner, Method = "Ping" });
        // The clone of an inactive template is switched on explicitly below, before its state is
        // checked.
        tpl.SetActive(false);
        var holder = s.CreateObject("holder");
        host.Runtime.AddScene(s);

        var clone = host.Runtime.Instantiate(tpl, holder.Transform);
        clone.SetActive(true);
        var cTop = clone.GetComponent<Marker>()!;
        var cInner = clone.Transform.Find("inner")!.SceneObject.GetComponent<Marker>()!;
        Assert.NotSame(inner, cInner);
        Assert.Same(cInner, cTop.Other);
        Assert.Same(cInner.SceneObject, cTop.Target);
        // The order is kept: inner becomes its clone, while outside is still the same object.
        Assert.Equal([cInner, outside], cTop.Friends);
        // The list itself has to be a new one, or adding to the clone's friends would change the
        // template's too.
        Assert.NotSame(top.Friends, cTop.Friends);
        // The binding's target was redirected as well, so the clone's inner counts 1 and the
        // template's stays at 0.
        cTop.OnPing.Invoke();
        Assert.Equal(1, cInner.Pings);
        Assert.Equal(0, inner.Pings);
        Assert.Equal("holder/tpl", clone.Transform.Path);
        Assert.True(cTop.IsActiveAndEnabled);
    }

    [Fact]
    public void BackgroundSceneLoad_EndsTheOldSceneOnALaterFrame()
    {
        var host = new HeadlessHost();
        var next = new Scene("next");
        next.CreateObject("new").AddComponent<Marker>();
        host.Runtime.SceneSource = new OneScene(next);
        var first = new Scene("first");
        var old = first.CreateObject("old").AddComponent<Marker>();
        host.Runtime.AddScene(first);
        host.Step();
        var op = host.Runtime.LoadSceneInBackground("next");
        // The request alone changes nothing yet; the next Step finishes the load and ends the old
        // scene.
        Assert.True(old.Alive());
        Assert.False(op.IsDone);
        host.Step();
        Assert.True(op.IsDone);
        Assert.True(old.Gone());
        // The loaded scene replaces the first one and is not added beside it.
        Assert.Equal(["next"], host.Runtime.Scenes.Select(x => x.Name));
    }

    /// <summary>
    /// Hands out the scene it was given, whatever name is asked for, so the test can fill that
    /// scene beforehand.
    /// </summary>
    private sealed class OneScene(Scene s) : ISceneSource
    {
        public Scene LoadScene(string name, Runtime runtime) => s;
    }
}
