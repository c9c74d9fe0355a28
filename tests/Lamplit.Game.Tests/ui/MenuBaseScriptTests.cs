/*
 * Checks the sliding menu panel, and two small helper components, by stepping a host one frame at
 * a time. The nested Panel places the menu at its closed position and runs one frame before a test
 * calls it. moveUI toggles between closed and open, while forceMove and closeUI ask for a given
 * state; each flips appearFlag at once and the position follows over later frames. The last test
 * covers key callbacks and an object that outlives a scene load.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.UI;

public class MenuBaseScriptTests
{
    private static readonly Vector3 Closed = new(1280, 100, 0);
    /// <summary>
    /// EndPosition is an offset from the starting place and not a position: the open panel stands
    /// at x 1280 - 260 = 1020.
    /// </summary>
    private static readonly Vector3 Offset = new(-260, 0, 0);

    private sealed class Panel
    {
        public readonly HeadlessHost Host = new();
        public readonly MenuBaseScript Menu;
        public readonly Scene Scene = new("menu");

        public Panel()
        {
            Host.Runtime.Log.Capture();
            var o = Scene.CreateObject("Panel");
            o.Transform.LocalPosition = Closed;
            Menu = o.AddComponent<MenuBaseScript>();
            Menu.EndPosition = Offset;
            Host.Runtime.AddScene(Scene);
            Host.Step();
        }

        public Vector3 Position => Menu.Transform.LocalPosition;

        /// <summary>Steps until the panel stands still at <paramref name="at"/>; the number of frames, or -1.</summary>
        public int FramesUntilAt(Vector3 at, int max = 200)
        {
            for (int n = 1; n <= max; n++)
            {
                // The comparison is exact and stops at the first match, so it does not show that
                // the panel stays; callers run more frames for that.
                Host.Step();
                if (Position == at) return n;
            }
            return -1;
        }
    }

    [Fact]
    public void Opening_EasesOutAndLandsExactlyOnTheOpenPlace_AfterAboutHalfASecond()
    {
        var p = new Panel();
        p.Menu.moveUI();
        Assert.True(p.Menu.appearFlag);
        p.Host.Step();
        float first = Closed.X - p.Position.X;
        // With 1/60 s of a 0.2 s ease, the power is 2^-0.83, about 0.56, so the panel has moved
        // about 114 of 260.
        Assert.Equal(260 * (1 - MathF.Pow(2, -10 * (1 / 60f) / 0.2f)), first, 2); // 0.44 of the way in the first frame
        // It lands exactly at the latest once the ease's factor is 1 in single precision (2.5 x 0.2 s); at 60
        // frames a second twelve frame times add up to exactly 0.2, where the ease gives its end at once.
        int frames = p.FramesUntilAt(Closed + Offset) + 1;
        // The count includes the step taken before the search. The upper bound is 0.5 s, or 30
        // frames, plus one; a search that fails gives -1 + 1 = 0 and falls below the range.
        Assert.InRange(frames, 2, 31);
        p.Host.Run(5);
        Assert.Equal(Closed + Offset, p.Position);
    }

    [Fact]
    public void TogglingTwiceQuickly_ReversesFromWhereThePanelIs_AndEndsClosed()
    {
        var p = new Panel();
        p.Menu.moveUI();
        p.Host.Run(3);
        var turnedAt = p.Position;
        p.Menu.moveUI();
        Assert.False(p.Menu.appearFlag);
        p.Host.Step();
        // The closed place has the larger x, so a growing x means the panel is closing.
        Assert.True(p.Position.X > turnedAt.X, "the panel heads back at once");
        Assert.True(p.FramesUntilAt(Closed) > 0);
        // A further second shows that the interrupted opening does not pull the panel out again.
        p.Host.Run(60);
        Assert.Equal(Closed, p.Position);
    }

    [Fact]
    public void ForcingAndClosing_WhereThePanelAlreadyIs_LeaveItThere()
    {
        var p = new Panel();
        p.Menu.closeUI();
        Assert.False(p.Menu.appearFlag);
        p.Host.Run(40);
        Assert.Equal(Closed, p.Position);

        p.Menu.forceMove(true);
        p.Host.Run(40);
        Assert.Equal(Closed + Offset, p.Position);
        // Asking for the open state twice must neither toggle nor add the offset again, which
        // would put the panel at x 760.
        p.Menu.forceMove(true);
        Assert.True(p.Menu.appearFlag);
        p.Host.Run(40);
        Assert.Equal(Closed + Offset, p.Position);
        p.Menu.forceMove(false);
        p.Host.Run(40);
        Assert.Equal(Closed, p.Position);
    }

    [Fact]
    public void TheKeyHelper_CallsItsListsWhenTheKeyGoesDownAndUp_AndTheKeptObjectSurvivesASceneLoad()
    {
        var host = new HeadlessHost();
        var scene = new Scene("keys");
        var o = scene.CreateObject("Keys");
        var keys = o.AddComponent<KeyInputScript>();
        keys.keyCode = KeyCode.Escape;
        var calls = new List<string>();
        keys.keyDownEvent.AddListener(() => calls.Add($"down {host.Runtime.Time.FrameCount}"));
        keys.keyUpEvent.AddListener(() => calls.Add($"up {host.Runtime.Time.FrameCount}"));
        var kept = scene.CreateObject("Kept");
        kept.AddComponent<DNDScript>();
        host.Runtime.AddScene(scene);
        host.Input.Press(2, KeyCode.Escape);
        // Space goes down while the helper listens for Escape, so it must leave no entry in calls.
        host.Input.Press(3, KeyCode.Space);
        host.Input.Release(5, KeyCode.Escape);
        host.Run(6);
        Assert.Equal(["down 2", "up 5"], calls);

        // LoadScene gets its scene from this source. Kept carries DNDScript and survives the
        // change; Keys does not and goes with its scene.
        host.Runtime.SceneSource = new OneScene();
        host.Runtime.LoadScene("next");
        Assert.True(kept.Alive());
        Assert.True(keys.Gone());
    }

    private sealed class OneScene : ISceneSource
    {
        public Scene LoadScene(string name, Runtime runtime) => new(name);
    }
}
