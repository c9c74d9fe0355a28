/// <summary>
/// Turns the live view while the player drags with the right mouse button: across turns it left and right, up and
/// down turns it up and down, each within the view's own turn limits (its <see cref="LookCameraScript"/>). The
/// speeds are in degrees per pixel of pointer movement, both multiplied by the mouse-look option
/// (<see cref="OptionMouse.Multiplier"/>: 0 counts as 1).
/// </summary>
public class MouseLookScript : Behaviour
{
    public CameraBrain? cameraBrain;

    /// <summary>Degrees of left-right turn per pixel of pointer movement across.</summary>
    public float sensitivityX = 0.1f;

    /// <summary>Degrees of up-down turn per pixel of pointer movement up or down.</summary>
    public float sensitivityY = 0.1f;

    /// <summary>The camera buttons, whose greying is brought up to date after a turn (may be unset).</summary>
    public CameraZoomScript? cameraZoomScript;

    protected override void OnCreate()
    {
        if (cameraBrain.Gone()) cameraBrain = Runtime.FindFirstObjectOfType<CameraBrain>();
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.GetMouseButton((int)MouseButton.Right)) return;
        var d = input.PointerDelta;
        if (d.X == 0 && d.Y == 0) return;
        var look = cameraBrain.Alive() ? cameraBrain.ActiveVirtualCamera?.GetComponent<LookCameraScript>() : null;
        if (look.Gone()) return;
        float m = OptionMouse.Multiplier;
        // One axis at a time, so that a view at its limit on one axis still turns on the other.
        bool turned = false;
        if (d.Y != 0) turned |= look.rotateCamera(new System.Numerics.Vector3(d.Y * sensitivityY * m, 0, 0));
        if (d.X != 0) turned |= look.rotateCamera(new System.Numerics.Vector3(0, d.X * sensitivityX * m, 0));
        if (turned && cameraZoomScript.Alive()) cameraZoomScript.rotateButtonCheck();
    }
}
