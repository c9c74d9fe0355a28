/*
 * Checks ray casts against box, sphere, plane and capsule colliders: the distance, point and
 * normal of a hit, and which colliders are left out. Each test gets a runtime and a live scene
 * from World, places colliders with Put, mostly along the +Z axis, and casts from the origin.
 * Because the order along the ray is known, the collider returned tells which nearer ones were
 * skipped. The alias for Physics is needed since this namespace itself ends in that name, which
 * would otherwise be found first.
 */
using System.Numerics;

namespace Lamplit.Engine.Tests.Physics;

using Physics = Lamplit.Engine.Physics;

public class RaycastTests
{
    private static (Runtime rt, Scene scene) World()
    {
        var rt = new Runtime(seed: 0);
        var scene = new Scene("s");
        rt.AddScene(scene);
        return (rt, scene);
    }

    /// <summary>
    /// Leaves rotation and scale at their defaults when they are null. The collider's own size is
    /// untouched, so the expected numbers follow from its default shape and the scale given here.
    /// </summary>
    private static T Put<T>(Scene scene, string name, Vector3 position, Vector3? euler = null, Vector3? scale = null) where T : Collider, new()
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = position;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        if (scale is { } s) o.Transform.LocalScale = s;
        return o.AddComponent<T>();
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The names are keys into the switch of the test below, so both must change together.
    /// Distances follow from the default sizes: a box at z 5 has its face at 4.5, and scaled by 4
    /// its half depth is 2, giving 3. The turned box is approached from 3 units away, square to a
    /// face 0.5 from its centre, giving 2.5. A plane hit from behind reports its normal turned
    /// towards the ray.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeCases => new()
    {
        // shape, ray origin, ray direction, expected distance, expected normal
        { "box at z 5", new(0, 0, 0), new(0, 0, 1), 4.5f, new(0, 0, -1) },
        { "box scaled 4 along z", new(0, 0, 0), new(0, 0, 1), 3f, new(0, 0, -1) },
        { "box turned 45 about y", new(-3 * MathF.Sqrt(0.5f), 0, 5 + 3 * MathF.Sqrt(0.5f)), new(1, 0, -1), 2.5f, Vector3.Normalize(new(-1, 0, 1)) },
        { "box on its side from above", new(0, 10, 5), new(0, -1, 0), 9.5f, new(0, 1, 0) },
        { "sphere at z 5", new(0, 0, 0), new(0, 0, 1), 4.5f, new(0, 0, -1) },
        { "sphere scaled 2 in x, hit from the side", new(-5, 0, 5), new(1, 0, 0), 4f, new(-1, 0, 0) },
        { "plane turned to face -z", new(0, 0, 0), new(0, 0, 1), 5f, new(0, 0, -1) },
        { "plane hit from behind", new(0, 0, 10), new(0, 0, -1), 5f, new(0, 0, 1) },
        { "capsule side", new(-3, 0, 5), new(1, 0, 0), 2.75f, new(-1, 0, 0) },
        { "capsule top cap", new(0, 3, 5), new(0, -1, 0), 2f, new(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void ShapesWithTransforms_GiveDistancePointAndNormal(string shape, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        var (rt, scene) = World();
        var at = new Vector3(0, 0, 5);
        Collider c = shape switch
        {
            "box at z 5" => Put<BoxCollider>(scene, shape, at),
            "box scaled 4 along z" => Put<BoxCollider>(scene, shape, at, scale: new(1, 1, 4)),
            "box turned 45 about y" => Put<BoxCollider>(scene, shape, at, euler: new(0, 45, 0)),
            "box on its side from above" => Put<BoxCollider>(scene, shape, at, euler: new(0, 0, 90)),
            "sphere at z 5" => Put<SphereCollider>(scene, shape, at),
            "sphere scaled 2 in x, hit from the side" => Put<SphereCollider>(scene, shape, at, scale: new(2, 1, 1)),
            "plane turned to face -z" or "plane hit from behind" => Put<PlaneCollider>(scene, shape, at, euler: new(-90, 0, 0)),
            "capsule side" or "capsule top cap" => Put<CapsuleCollider>(scene, shape, at, scale: new(1, 2, 1)),
            _ => throw new ArgumentException(shape),
        };
        Assert.True(Physics.Raycast(rt, new Ray(origin, dir), 100, Physics.AllLayers, out var hit), shape);
        Assert.Same(c, hit.Collider);
        Assert.Equal(distance, hit.Distance, 4);
        // Some directions in the table are not unit length, such as (1, 0, -1), so the direction
        // is normalised first: the hit distance is in world units and not in multiples of the
        // vector passed in.
        Near(origin + Vector3.Normalize(dir) * distance, hit.Point);
        Near(normal, hit.Normal);
        Assert.Same(c.SceneObject, hit.SceneObject);
        Assert.Same(c.Transform, hit.Transform);
    }

    [Fact]
    public void NearestHitWins_WhateverTheSceneOrder_AndRaycastAllSortsByDistance()
    {
        var (rt, scene) = World();
        // Placed in the order far, near, mid, so that neither scene order nor its reverse gives
        // the right answer by chance.
        var far = Put<BoxCollider>(scene, "far", new(0, 0, 9));
        var near = Put<SphereCollider>(scene, "near", new(0, 0, 3));
        var mid = Put<BoxCollider>(scene, "mid", new(0, 0, 6));
        near.SceneObject.Tag = "Lamp";
        near.SceneObject.Layer = 4;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(rt, ray, 100, Physics.DefaultRaycastLayers, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal("Lamp", hit.Tag);
        Assert.Equal(4, hit.Layer);
        Assert.Equal([near, mid, far], Physics.RaycastAll(rt, ray).Select(h => h.Collider));

        // The distance limit counts from the ray's origin: 2.5 reaches the near sphere, 2.49 does not.
        Assert.True(Physics.Raycast(rt, ray, 2.5f, Physics.DefaultRaycastLayers, out _));
        Assert.False(Physics.Raycast(rt, ray, 2.49f, Physics.DefaultRaycastLayers, out _));
        // The same line cast backwards finds nothing: colliders behind the origin do not count.
        Assert.False(Physics.Raycast(rt, new Ray(Vector3.Zero, -Vector3.UnitZ), 100, Physics.AllLayers, out _));
    }

    /// <summary>
    /// The default mask leaves out the IgnoreRaycast layer, so the ray passes the front box and
    /// reaches the one behind it; AllLayers includes that layer. A mask is a set of bits, so 1
    /// &lt;&lt; 8 selects layer 8 alone, and 1 &lt;&lt; 0 finds neither box.
    /// </summary>
    [Fact]
    public void LayerMasks_AndTheIgnoreRaycastLayer()
    {
        var (rt, scene) = World();
        var front = Put<BoxCollider>(scene, "front", new(0, 0, 3));
        var back = Put<BoxCollider>(scene, "back", new(0, 0, 6));
        front.SceneObject.Layer = Layers.NameToLayer("IgnoreRaycast");
        back.SceneObject.Layer = 8;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(rt, ray, 100, Physics.DefaultRaycastLayers, out var hit));
        Assert.Same(back, hit.Collider);
        Assert.True(Physics.Raycast(rt, ray, 100, Physics.AllLayers, out hit));
        Assert.Same(front, hit.Collider);
        Assert.False(Physics.Raycast(rt, ray, 100, 1 << 0, out _));
        Assert.True(Physics.Raycast(rt, ray, 100, 1 << 8, out hit));
        Assert.Same(back, hit.Collider);
    }

    /// <summary>
    /// The boxes stand 2 units apart, and each of the first three is out of play for a different
    /// reason, so the first hit is the trigger at z 8. Triggers count unless hitTriggers is false,
    /// which leaves the last box.
    /// </summary>
    [Fact]
    public void DisabledInactiveDestroyedAndTriggerColliders()
    {
        var (rt, scene) = World();
        var disabled = Put<BoxCollider>(scene, "disabled", new(0, 0, 2));
        var parent = scene.CreateObject("parent");
        var underInactive = Put<BoxCollider>(scene, "child", new(0, 0, 4));
        // The child stays active itself; it is its parent being switched off that must take it out
        // of the search.
        underInactive.Transform.SetParent(parent.Transform);
        var destroyed = Put<BoxCollider>(scene, "destroyed", new(0, 0, 6));
        var trigger = Put<BoxCollider>(scene, "trigger", new(0, 0, 8));
        var last = Put<BoxCollider>(scene, "last", new(0, 0, 10));
        disabled.Enabled = false;
        parent.SetActive(false);
        // Destroys the collider component only, not the object that carries it.
        rt.DestroyNow(destroyed);
        trigger.isTrigger = true;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(rt, ray, 100, Physics.AllLayers, out var hit));
        Assert.Same(trigger, hit.Collider);
        Assert.True(Physics.Raycast(rt, ray, 100, Physics.AllLayers, out hit, hitTriggers: false));
        Assert.Same(last, hit.Collider);

        parent.SetActive(true);
        disabled.Enabled = true;
        Assert.True(Physics.Raycast(rt, ray, 100, Physics.AllLayers, out hit));
        // Switching a collider back on returns it to the search at once, without a frame being
        // stepped.
        Assert.Same(disabled, hit.Collider);
    }

    /// <summary>
    /// The room spans -5 to 5 around the origin, so rays from inside must not report it, not even
    /// where they leave it at z = 5. The sphere scaled to zero stands at z 1, before the wall, and
    /// must be passed over without spoiling the result.
    /// </summary>
    [Fact]
    public void RaysStartingInsideASolid_PassThroughIt_ButPlanesAndZeroScaleBehave()
    {
        var (rt, scene) = World();
        Put<BoxCollider>(scene, "room", Vector3.Zero, scale: new(10, 10, 10));
        var wall = Put<PlaneCollider>(scene, "wall", new(0, 0, 3), euler: new(-90, 0, 0));
        Put<SphereCollider>(scene, "flat", new(0, 0, 1), scale: new(0, 0, 0));
        // A size of 1 by 1 reaches 0.5 from the centre, so the ray at x = 0.6 below passes just
        // beside the wall.
        wall.size = new Vector2(1, 1);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(rt, ray, 100, Physics.AllLayers, out var hit));
        Assert.Same(wall, hit.Collider);
        // Outside the sized plane's edges nothing but the room (which we are inside) is there.
        Assert.False(Physics.Raycast(rt, new Ray(new(0.6f, 0, 0), Vector3.UnitZ), 100, Physics.AllLayers, out _));
        // An infinite plane ignores its size, so even x = 40 hits it. That ray starts outside the
        // room and runs parallel to its side, so the room cannot be hit instead.
        wall.infinite = true;
        Assert.True(Physics.Raycast(rt, new Ray(new(40, 0, 0), Vector3.UnitZ), 100, Physics.AllLayers, out hit));
        Assert.Same(wall, hit.Collider);
    }
}
