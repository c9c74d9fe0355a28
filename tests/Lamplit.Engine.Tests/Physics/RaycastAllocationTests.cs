/*
 * Checks that casting a ray allocates no memory, while still finding colliders under a parent, at
 * the top of the scene and on a kept-alive object. The results are checked first, and those same
 * casts are then repeated under an allocation count.
 */
using System.Numerics;

namespace Lamplit.Engine.Tests.Physics;

using Physics = Lamplit.Engine.Physics;

/// <summary>Footsteps cast a ray on every step, so a ray cast must leave no garbage behind.</summary>
public class RaycastAllocationTests
{
    [Fact]
    public void ARaycast_AllocatesNothing_AndStillSearchesNestedAndKeptAliveColliders_InSceneOrder()
    {
        var rt = new Runtime(seed: 0);
        var scene = new Scene("s");
        rt.AddScene(scene);
        var room = scene.CreateObject("Room");
        for (int i = 0; i < 20; i++)
        {
            var o = scene.CreateObject("Wall" + i, room.Transform);
            // The walls stand at x = 20 to 39, clear of both rays; they only give the search
            // nested colliders to go through.
            o.Transform.LocalPosition = new Vector3(20 + i, 0, 0);
            o.AddComponent<BoxCollider>();
        }
        // Two floors at the same distance: the one found first in scene order wins the tie.
        var first = scene.CreateObject("Floor", room.Transform).AddComponent<PlaneCollider>();
        var second = scene.CreateObject("Floor2").AddComponent<PlaneCollider>();
        second.size = first.size = new Vector2(4, 4);
        var kept = rt.CreateObject("Kept");
        kept.Transform.LocalPosition = new Vector3(0, 0, 50);
        var keptBox = kept.AddComponent<BoxCollider>();
        rt.KeepAlive(kept);

        var down = new Ray(new Vector3(0, 1, 0), -Vector3.UnitY);
        var ahead = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(rt, down, 2, Physics.DefaultRaycastLayers, out var hit));
        Assert.Same(first, hit.Collider);
        Assert.True(Physics.Raycast(rt, ahead, 100, Physics.DefaultRaycastLayers, out hit));
        Assert.Same(keptBox, hit.Collider);
        // With the room off, its floor drops out and the second one is hit, which shows that the
        // first had won a real tie.
        room.SetActive(false);
        Assert.True(Physics.Raycast(rt, down, 2, Physics.DefaultRaycastLayers, out hit));
        Assert.Same(second, hit.Collider);
        room.SetActive(true);

        // Counts this thread alone, so tests running in parallel do not disturb the figure. The
        // casts above have already run once, which keeps first-call costs out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Physics.Raycast(rt, down, 2, Physics.DefaultRaycastLayers, out hit);
            Physics.Raycast(rt, ahead, 100, Physics.DefaultRaycastLayers, out hit);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
