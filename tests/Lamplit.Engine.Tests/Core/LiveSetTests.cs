/*
 * Compares MeshRenderer.AllEnabled, Light.AllEnabled and Collider.AllActive with a fresh search of
 * the runtime. AssertInStep does the comparing; the first test calls it after every step of a list
 * in which later steps build on the state left by earlier ones. The second test checks the order
 * of the set, forwards and backwards, when many members leave and one returns. The ToList
 * extension copies a LiveSet in its own order so that LINQ and the assertions can work on it.
 */
namespace Lamplit.Engine.Tests.Core;

/// <summary>
/// The live sets the renderer and ray casts read instead of walking the scene must hold exactly what a walk of the
/// scene would find, through every way an object comes and goes.
/// </summary>
public class LiveSetTests
{
    /// <summary>
    /// The search already skips inactive objects; the filter also drops disabled behaviours. A
    /// component that is not a Behaviour has no such test to pass and counts as soon as its object
    /// is active.
    /// </summary>
    private static List<T> Walked<T>(Runtime rt) where T : Component =>
        rt.FindObjectsOfType<T>().Where(c => c is not Behaviour b || b.IsActiveAndEnabled).ToList();

    /// <summary>
    /// The text in after ends up in the failure message, which tells the step that broke a set.
    /// </summary>
    private static void AssertInStep(Runtime rt, string after)
    {
        Assert.True(Walked<MeshRenderer>(rt).ToHashSet().SetEquals(MeshRenderer.AllEnabled(rt).ToList()), $"mesh renderers after {after}");
        Assert.True(Walked<Light>(rt).ToHashSet().SetEquals(Light.AllEnabled(rt).ToList()), $"lights after {after}");
        Assert.True(Walked<Collider>(rt).ToHashSet().SetEquals(Collider.AllActive(rt).ToList()), $"colliders after {after}");
        // Comparing as sets hides a member held twice, so the counts are compared too.
        Assert.Equal(Walked<MeshRenderer>(rt).Count, MeshRenderer.AllEnabled(rt).Count);
        Assert.Equal(Walked<Collider>(rt).Count, Collider.AllActive(rt).Count);
    }

    private static SceneObject Thing(Scene scene, string name, Transform? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<MeshRenderer>();
        o.AddComponent<BoxCollider>();
        return o;
    }

    [Fact]
    public void TheSets_FollowEnablingActivatingCloningDestroyingAndUnloading()
    {
        var rt = new Runtime(seed: 0);
        var built = new Scene("built");
        var room = Thing(built, "Room");
        var lamp = Thing(built, "Lamp", room.Transform);
        lamp.AddComponent<Light>();
        var hidden = Thing(built, "Hidden", room.Transform);
        // Switched off before loading, so it is missing from the order expected after the load and
        // can enter the sets in a later step.
        hidden.SetActive(false);
        // Its scene is never added to the runtime, so the template must stay out of the sets while
        // its clone must enter them.
        var template = Thing(new Scene("templates"), "Template");
        AssertInStep(rt, "building a scene that is not loaded");
        // Nothing is loaded yet, so the sets are empty although the objects and their components
        // exist.
        Assert.Equal(0, MeshRenderer.AllEnabled(rt).Count);

        rt.AddScene(built);
        AssertInStep(rt, "loading");
        // A scene as loaded reads in scene order.
        Assert.Equal(["Room", "Lamp"], MeshRenderer.AllEnabled(rt).ToList().Select(r => r.SceneObject.Name));

        // The order matters: lamp is cloned before it is destroyed, hidden is switched on before
        // it moves under an inactive parent, and room is kept alive before the next scene replaces
        // its own. A new step has to suit the state it finds.
        var steps = new (string what, Action act)[]
        {
            ("disabling a renderer", () => lamp.GetComponent<MeshRenderer>()!.Enabled = false),
            ("disabling a collider (still tried, then refused by its flag)", () => lamp.GetComponent<BoxCollider>()!.Enabled = false),
            ("deactivating a parent", () => room.SetActive(false)),
            ("activating it again", () => room.SetActive(true)),
            ("activating a hidden child", () => hidden.SetActive(true)),
            ("adding components to an active object", () => { hidden.AddComponent<SphereCollider>(); hidden.AddComponent<Light>(); }),
            ("cloning a template into the scene", () => rt.Instantiate(template, room.Transform)),
            ("cloning a loaded object", () => rt.Instantiate(lamp)),
            ("moving an object under an inactive parent", () => { var off = Thing(built, "Off"); off.SetActive(false); hidden.Transform.SetParent(off.Transform); }),
            ("destroying a component now", () => rt.DestroyNow(room.GetComponent<BoxCollider>())),
            ("destroying an object at the end of the frame", () => { rt.Destroy(lamp); rt.EndFrame(); }),
            ("keeping an object alive", () => rt.KeepAlive(room)),
            ("loading another scene", () => { rt.SceneSource = new OneScene(); rt.LoadScene("next"); }),
        };
        foreach (var (what, act) in steps)
        {
            act();
            AssertInStep(rt, what);
        }
        // KeepAlive has to carry room through the load, so its renderer is still in the set
        // afterwards.
        Assert.Contains(room.GetComponent<MeshRenderer>()!, MeshRenderer.AllEnabled(rt).ToList());
    }

    [Fact]
    public void ManyLeaving_CloseUpTheSet_AndTheRestKeepTheirOrder()
    {
        var rt = new Runtime(seed: 0);
        var scene = new Scene("s");
        rt.AddScene(scene);
        var objects = Enumerable.Range(0, 200).Select(i => Thing(scene, "o" + i)).ToList();
        // Keeps o0, o5 and so on up to o195: 40 stay and 160 leave.
        for (int i = 0; i < 200; i++) if (i % 5 != 0) objects[i].SetActive(false);
        // Members that stay keep their relative order. Filling a gap with the last member would be
        // quicker but would fail here.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => "o" + i * 5), MeshRenderer.AllEnabled(rt).ToList().Select(r => r.SceneObject.Name));
        Assert.Equal(Enumerable.Range(0, 40).Select(i => "o" + (195 - i * 5)), Reversed(rt).Select(r => r.SceneObject.Name));
        // A member that returns joins at the end, so o3 comes after o195 and not back between o0
        // and o5. After such changes the set no longer follows scene order.
        objects[3].SetActive(true);
        Assert.Equal("o3", MeshRenderer.AllEnabled(rt).ToList()[^1].SceneObject.Name);
        AssertInStep(rt, "closing up");
    }

    private static List<MeshRenderer> Reversed(Runtime rt)
    {
        var l = new List<MeshRenderer>();
        foreach (var r in MeshRenderer.AllEnabled(rt).Reversed()) l.Add(r);
        return l;
    }

    /// <summary>
    /// The new scene brings a renderer and a collider of its own, so the load has to add members as
    /// well as remove those of the old scene.
    /// </summary>
    private sealed class OneScene : ISceneSource
    {
        public Scene LoadScene(string name, Runtime runtime)
        {
            var s = new Scene(name);
            Thing(s, "Fresh");
            return s;
        }
    }
}

internal static class LiveSetTestExtensions
{
    public static List<T> ToList<T>(this LiveSet<T> set) where T : Component
    {
        var l = new List<T>();
        foreach (var c in set) l.Add(c);
        return l;
    }
}
