/*
 * Checks how a scene with one real camera picks among virtual cameras. The test drives a headless
 * host: it builds a scene holding a camera with its CameraBrain, adds two virtual cameras, then
 * changes priorities and enabled states between steps. Asking for the live camera gives the new
 * choice at once, while the real camera's position, direction and field of view are checked after
 * a host step.
 */
using System.Numerics;

namespace Lamplit.Engine.Tests.Physics;

public class VirtualCameraTests
{
    private static VirtualCamera View(Scene scene, string name, int priority, Vector3 position, float fov)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = position;
        // Turned a quarter about Y, so that the direction check below fails if the brain copies
        // only the position.
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var v = o.AddComponent<VirtualCamera>();
        v.priority = priority;
        v.fieldOfView = fov;
        return v;
    }

    [Fact]
    public void TheHighestPriorityIsLive_TiesGoToTheLatestEnabled_AndTheBrainMovesTheCameraInTheSameFrame()
    {
        var host = new HeadlessHost();
        var scene = new Scene("s");
        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        var brain = camObj.AddComponent<CameraBrain>();
        var door = View(scene, "door", 10, new Vector3(1, 2, 3), 50);
        var hearth = View(scene, "hearth", 10, new Vector3(-4, 1, 0), 40);
        host.Runtime.AddScene(scene);

        // Equal priorities: the one enabled last (hearth) is live.
        Assert.Same(hearth, brain.ActiveVirtualCamera);
        host.Step();
        Assert.Equal(new Vector3(-4, 1, 0), cam.Transform.Position);
        Assert.Equal(40, cam.fieldOfView);

        door.priority = 11;
        Assert.Same(door, CameraBrain.LiveCamera(host.Runtime));
        Assert.True(door.IsLive);
        host.Step();
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
        Assert.True(Vector3.Distance(door.Transform.Forward, cam.Transform.Forward) < 1e-5f);
        Assert.Equal(50, cam.fieldOfView);

        door.SceneObject.SetActive(false);
        Assert.Same(hearth, brain.ActiveVirtualCamera);
        // door is already out through its inactive object, so switching off this component leaves
        // no candidate and the answer becomes null.
        hearth.Enabled = false;
        Assert.Null(brain.ActiveVirtualCamera);
        host.Step(); // no live view: the camera stays
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
        Assert.Same(brain, CameraBrain.GetFirstActive(host.Runtime));
    }
}
