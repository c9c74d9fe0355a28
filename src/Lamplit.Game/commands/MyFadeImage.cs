using System.Collections;
using System.Globalization;

namespace MyCommands;

/// <summary>
/// Fades the screen through the fade overlay: waits <see cref="previousTime"/>, fades for <see cref="fadeTime"/>
/// (out covers the scene with <see cref="fadeColor"/>, in uncovers it), waits <see cref="afterTime"/> and a frame.
/// The chain goes on only once the fade is complete.
/// </summary>
public class MyFadeImage : MyCommandBase
{
    public enum Type
    {
        /// <summary>Uncover the scene.</summary>
        IN = 0,
        /// <summary>Cover the scene with the colour.</summary>
        OUT = 1,
    }

    // custom
    public Type fadeType;
    [Seconds] public float fadeTime = 1;
    public Color fadeColor = new(0, 0, 0, 1);

    // WaitTime
    public float previousTime;
    public float afterTime;

    public override string title() => "FADE";

    public override string customDescription() => fadeType + "/Duraion:" + fadeTime.ToString(CultureInfo.InvariantCulture);

    public override IEnumerator Action(SceneObject target) => ScreenFade.Run(fadeType == Type.OUT, fadeTime, fadeColor, previousTime, afterTime);
}
