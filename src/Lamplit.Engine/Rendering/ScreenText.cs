namespace Lamplit.Engine;

/// <summary>
/// A line of text drawn over the scene with the backend's built-in font (ASCII only), for titles and messages that
/// do not need the UI toolkit. Position and size are in pixels of a 1280x720 reference screen, scaled with the
/// window's height, origin top-left.
/// </summary>
public sealed class ScreenText : Behaviour
{
    /// <summary>The reference screen height that <see cref="position"/> and <see cref="fontSize"/> are measured on.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>The text (one line; "\n" starts another).</summary>
    public string text = "";

    /// <summary>Where the text is anchored, in reference pixels from the top-left (x measured from the horizontal centre when <see cref="fromCenter"/>).</summary>
    public System.Numerics.Vector2 position = new(20, 20);

    /// <summary>Whether <see cref="position"/>.x is measured from the centre of the screen (so it stays centred on wide screens).</summary>
    public bool fromCenter;

    /// <summary>Height of the letters in reference pixels.</summary>
    public float fontSize = 20f;

    /// <summary>How a line is placed about its position.</summary>
    public enum Align { Left, Center, Right }

    /// <summary>How the text sits about <see cref="position"/>.x.</summary>
    public Align alignment = Align.Left;

    /// <summary>The colour of the letters.</summary>
    public Color color = Color.White;

    /// <summary>A shadow one step down and right in this colour, when its alpha is above 0.</summary>
    public Color shadowColor = Color.Clear;

    /// <summary>Drawing order among texts: higher draws later.</summary>
    public int order;

    /// <summary>The enabled <see cref="ScreenText"/>s on active objects of <paramref name="runtime"/>, in the order they were enabled (scene order for a scene as loaded).</summary>
    public static LiveSet<ScreenText> AllEnabled(Runtime runtime) => LiveSet<ScreenText>.For(runtime);

    protected override void OnEnable() => LiveSet<ScreenText>.Join(this);

    protected override void OnDisable() => LiveSet<ScreenText>.Leave(this);
}
