/*
 * Feeds mouse input to MouseLookScript and checks how far the current view turns. Drag queues
 * pointer and button events on coming frames, runs the host past them and returns the fixture,
 * whose DoorLook holds the resulting rotation range.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.Characters;

public class MouseLookTests
{
    // Frame 1 is the fixture's own first frame: the drag starts later. The pointer rests at (400, 300), then moves.
    private static (ViewsFixture F, MouseLookScript Look) Drag(float multiplier, Vector2 by, bool rightButton = true)
    {
        var f = new ViewsFixture();
        var look = f.Zoom.SceneObject.AddComponent<MouseLookScript>();
        look.cameraZoomScript = f.Zoom;
        // A static value outlives a test, so it is set on each drag.
        OptionMouse.value = multiplier;
        // Events are tied to frame numbers: position first, then the press, then the move, so that
        // only the last one counts as a drag.
        long now = f.Host.Runtime.Time.FrameCount;
        f.Host.Input.Move(now + 1, new Vector2(400, 300));
        if (rightButton) f.Host.Input.MouseDown(now + 2, MouseButton.Right);
        else f.Host.Input.MouseDown(now + 2, MouseButton.Left);
        f.Host.Input.Move(now + 3, new Vector2(400, 300) + by);
        f.Host.Run(4);
        return (f, look);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]  // 0 counts as 1
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 0.5f)]
    public void ARightButtonDrag_TurnsTheLiveView_ByTheDistanceTimesTheOptionsSpeed(float option, float factor)
    {
        var (f, _) = Drag(option, new Vector2(30, -20));
        // 0.1 degrees a pixel: right turns right, up turns up.
        Assert.Equal(3f * factor, f.DoorLook.nowRotationRange.Y, 4);
        Assert.Equal(-2f * factor, f.DoorLook.nowRotationRange.X, 4);
    }

    [Fact]
    public void TheTurn_StopsAtTheViewsLimits_OnEachAxisAlone_AndNeedsTheRightButton()
    {
        // 500 pixels would be 50 degrees and are cut to 10, while -3 pixels still give the full
        // -0.3 on the other axis.
        var (f, _) = Drag(1, new Vector2(500, -3));
        Assert.Equal(10f, f.DoorLook.nowRotationRange.Y);
        Assert.Equal(-0.3f, f.DoorLook.nowRotationRange.X, 4);
        Assert.False(f.Zoom.yp!.interactable, "the turn-right button greys at the limit");

        var (g, _) = Drag(1, new Vector2(30, -20), rightButton: false);
        Assert.Equal(Vector3.Zero, g.DoorLook.nowRotationRange);
    }
}
