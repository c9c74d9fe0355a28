using System.Collections;
using System.Numerics;

/// <summary>
/// Slides a panel between its resting (closed) place, where it is when it first runs, and the open place
/// <see cref="endPosition"/> away from it, easing out exponentially over <see cref="moveTime"/> seconds. Toggled
/// by <see cref="moveUI"/> (buttons, a press on the panel's collider, a key helper), forced by
/// <see cref="forceMove"/> and <see cref="closeUI"/>. A new slide starts from wherever the panel is.
/// </summary>
public class MenuBaseScript : Behaviour
{
    private Vector3 startPosition;
    [Authored] private Vector3 endPosition;
    public float moveTime = 0.2f;
    public bool appearFlag;

    private bool placed;
    private int slides;

    /// <summary>The offset from the closed to the open place.</summary>
    public Vector3 EndPosition { get => endPosition; set => endPosition = value; }

    protected override void OnStart() => Place();

    protected override void OnPointerDown() => moveUI();

    /// <summary>Opens the panel if it is closed (or closing), closes it if it is open (or opening).</summary>
    public void moveUI()
    {
        Place();
        if (appearFlag)
        {
            appearFlag = false;
            StartTask(move(Transform.LocalPosition, startPosition));
        }
        else
        {
            appearFlag = true;
            StartTask(move(Transform.LocalPosition, startPosition + endPosition));
        }
    }

    /// <summary>Opens the panel when <paramref name="appear"/> is true, closes it when false, whatever its state.</summary>
    public void forceMove(bool appear)
    {
        appearFlag = !appear;
        moveUI();
    }

    /// <summary>Closes the panel.</summary>
    public void closeUI()
    {
        appearFlag = true;
        moveUI();
    }

    /// <summary>Slides the panel from <paramref name="positionStart"/> to <paramref name="positionEnd"/>.</summary>
    public IEnumerator move(Vector3 positionStart, Vector3 positionEnd)
    {
        // The newest slide owns the panel: an older one still running gives way instead of pulling the panel
        // back toward its own end once the newer one lands.
        int mine = ++slides;
        float time = 0;
        while (Transform.LocalPosition != positionEnd && mine == slides)
        {
            yield return null;
            if (mine != slides) break;
            time += Runtime.Time.DeltaTime;
            Transform.LocalPosition = EasingVector3.ExpOut(time, moveTime, positionStart, positionEnd);
        }
        yield return null;
    }

    private void Place()
    {
        if (placed) return;
        placed = true;
        startPosition = Transform.LocalPosition;
    }
}
