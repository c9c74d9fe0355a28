using System.Numerics;

/// <summary>
/// The zoom and turn buttons of the live view. A zoom button held changes the live view's field of view by
/// <see cref="zoomAmount"/> each physics step within [<see cref="zoomFovMin"/>, <see cref="zoomFovMax"/>]; a turn
/// button held turns it through its <see cref="LookCameraScript"/> until an axis reaches its limit. A button is
/// greyed (not interactable) while its direction is at the limit. When another view becomes live it gets
/// <see cref="zoomFovDefault"/> and its start orientation.
/// </summary>
public class CameraZoomScript : Behaviour, IAuthoredCheck
{
    public CameraBrain? cameraBrain;
    public LookCameraScript? lookCameraScript;
    public LookCameraScript? preLookCameraScript;

    // Zoom
    public float zoomAmount = 0.75f;
    public float zoomValue = 1;
    public float zoomFovMin = 20;
    public float zoomFovMax = 60;
    public float zoomFovDefault = 50;
    public bool zoom;

    // Zoom buttons
    public Button? zoomInButton;
    public Button? zoomOutButton;

    // Rotation
    public Vector3 rotateAmount;
    public bool rotation;

    // Rotation buttons
    public Button? xm;
    public Button? xp;
    public Button? ym;
    public Button? yp;

    public VirtualCamera? nowVirtualCamera;
    public AudioSource? audioSource;

    protected override void OnStart()
    {
        cameraBrain = Runtime.FindFirstObjectOfType<CameraBrain>();
        nowVirtualCamera = cameraBrain.Alive() ? cameraBrain.ActiveVirtualCamera : null;
        if (nowVirtualCamera is not null)
            lookCameraScript = preLookCameraScript = nowVirtualCamera.GetComponent<LookCameraScript>();
    }

    protected override void OnFrame()
    {
        var live = cameraBrain.Alive() ? cameraBrain.ActiveVirtualCamera : null;
        if (live == nowVirtualCamera) return;
        nowVirtualCamera = live;
        if (live is not null) lookCameraScript = live.GetComponent<LookCameraScript>();
        if (lookCameraScript.Alive() && lookCameraScript != preLookCameraScript)
        {
            if (live is not null) live.fieldOfView = zoomFovDefault;
            zoomButtonCheck();
            lookCameraScript.resetRotation();
            rotateButtonCheck();
            preLookCameraScript = lookCameraScript;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (rotation && lookCameraScript.Alive())
        {
            if (!lookCameraScript.rotateCamera(rotateAmount)) stopRotate();
            rotateButtonCheck();
        }
        if (zoom && nowVirtualCamera.Alive())
        {
            nowVirtualCamera.fieldOfView = Math.Clamp(nowVirtualCamera.fieldOfView + zoomValue, zoomFovMin, zoomFovMax);
            zoomButtonCheck();
        }
    }

    public void zoomIn()
    {
        zoomValue = -zoomAmount;
        zoom = true;
        PlaySound();
    }

    public void zoomOut()
    {
        zoomValue = zoomAmount;
        zoom = true;
        PlaySound();
    }

    public void stopZoom()
    {
        zoom = false;
        if (audioSource.Alive()) audioSource.Stop();
    }

    public void rotateX(float f) => rotateCamera(new Vector3(f, 0, 0));

    public void rotateY(float f) => rotateCamera(new Vector3(0, f, 0));

    public void rotateCamera(Vector3 vector3)
    {
        if (cameraBrain.Alive())
        {
            lookCameraScript = cameraBrain.ActiveVirtualCamera?.GetComponent<LookCameraScript>();
            rotateAmount = vector3;
            rotation = true;
        }
        PlaySound();
    }

    public void stopRotate()
    {
        rotation = false;
        if (audioSource.Alive()) audioSource.Stop();
    }

    /// <summary>Sets the live view's field of view (not held to the zoom range).</summary>
    public void changeValue(float f)
    {
        if (cameraBrain.Alive() && cameraBrain.ActiveVirtualCamera is { } live) live.fieldOfView = f;
    }

    /// <summary>Greys the zoom-out button at the widest view and the zoom-in button at the narrowest.</summary>
    public void zoomButtonCheck()
    {
        float fov = LiveFieldOfView();
        if (zoomOutButton.Alive()) zoomOutButton.interactable = fov != zoomFovMax;
        if (zoomInButton.Alive()) zoomInButton.interactable = fov != zoomFovMin;
    }

    /// <summary>Greys each turn button whose direction is at its limit.</summary>
    public void rotateButtonCheck()
    {
        if (lookCameraScript.Gone()) return;
        var f = lookCameraScript.checkMax();
        if (xm.Alive()) xm.interactable = f.X != -1;
        if (xp.Alive()) xp.interactable = f.X != 1;
        if (ym.Alive()) ym.interactable = f.Y != -1;
        if (yp.Alive()) yp.interactable = f.Y != 1;
    }

    private float LiveFieldOfView()
    {
        var live = cameraBrain.Alive() ? cameraBrain.ActiveVirtualCamera : null;
        return live?.fieldOfView ?? nowVirtualCamera.OrNull()?.fieldOfView ?? float.NaN;
    }

    private void PlaySound()
    {
        if (audioSource.Alive()) audioSource.Play();
    }

    IEnumerable<(string Field, string Problem)> IAuthoredCheck.CheckAuthored()
    {
        if (!(zoomFovMin > 0 && zoomFovMin < 180)) yield return (nameof(zoomFovMin), "expected a field of view more than 0 and less than 180 degrees");
        if (!(zoomFovMax > 0 && zoomFovMax < 180)) yield return (nameof(zoomFovMax), "expected a field of view more than 0 and less than 180 degrees");
        if (zoomFovMin > zoomFovMax) yield return (nameof(zoomFovMin), $"is above zoomFovMax ({zoomFovMax}); expected the smallest field of view first");
        if (!(zoomFovDefault > 0 && zoomFovDefault < 180)) yield return (nameof(zoomFovDefault), "expected a field of view more than 0 and less than 180 degrees");
    }
}
