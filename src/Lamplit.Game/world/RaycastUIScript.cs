using System.Numerics;

/// <summary>
/// The pointer's name label. <see cref="setUI"/> puts it beside the pointer with a text, kept inside the canvas at
/// the left and right and flipped below the pointer near the top; <see cref="resetUI"/> moves it off screen.
/// </summary>
/// <remarks>
/// Positions here are offsets from the centre of the canvas in its reference units, y up (the label's object sits
/// on a rectangle anchored at the canvas centre); the object's transform gets them with y turned down.
/// </remarks>
public class RaycastUIScript : SingletonBehaviour<RaycastUIScript>
{
    /// <summary>Where <see cref="resetUI"/> puts the label: far off screen.</summary>
    public static readonly Vector3 Hidden = new(9999, 9999, 0);

    public TextLabel? text;
    public Vector3 ajustPosition;
    public float width = 640;
    public float height = 360;
    public float ajustXPos = 110;
    public float ajustYPos = 50;

    /// <summary>The label's position last set, from the canvas centre, y up.</summary>
    public Vector3 LabelPosition { get; private set; } = Hidden;

    /// <summary>Shows <paramref name="_text"/> beside the pointer at <paramref name="_position"/> (pixels from the screen centre, y up).</summary>
    public void setUI(Vector3 _position, string _text)
    {
        float scale = width / Math.Max(1, Runtime.Screen.Width / 2); // a window 1 pixel wide still gives a number
        if (text.Alive())
        {
            text.text = _text;
            text.SceneObject.SetActive(true);
        }
        var p = _position * scale;
        float x;
        if (p.X > width - ajustXPos) x = width - ajustXPos;
        else if (p.X < ajustXPos - width) x = ajustXPos - width;
        else x = p.X + ajustPosition.X;
        float y = p.Y > height - 1.5f * ajustYPos ? p.Y - ajustPosition.Y : p.Y + ajustPosition.Y;
        Place(new Vector3(x, y, p.Z + ajustPosition.Z));
    }

    /// <summary>Moves the label off screen; it stays active and keeps its text.</summary>
    public void resetUI() => Place(Hidden);

    private void Place(Vector3 position)
    {
        LabelPosition = position;
        Transform.LocalPosition = new Vector3(position.X, -position.Y, position.Z);
    }
}
