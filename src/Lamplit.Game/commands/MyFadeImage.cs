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

    public override IEnumerator Action(SceneObject target)
    {
        yield return new WaitSeconds(previousTime);
        var overlay = FadeUIScript.Instance;
        if (overlay.Gone())
        {
            Log.Error("Not found fadeimage!");
            yield return null;
            yield break;
        }
        overlay.fadeUI(fadeType == Type.IN ? FadeUIScript.FadeType.FADEIN : FadeUIScript.FadeType.FADEOUT, fadeTime, fadeColor);
        yield return new WaitSeconds(fadeTime);
        yield return new WaitSeconds(afterTime);
        yield return null;
    }
}
