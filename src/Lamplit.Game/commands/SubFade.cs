using System.Collections;
using System.Globalization;

namespace MyCommands;

/// <summary>Fades the screen in or out through the fade screen, with waits before and after.</summary>
public class SubFade : SubCommand
{
    /// <summary>The direction. The fade screen numbers its own the other way round; the mapping is by meaning.</summary>
    public enum Type { IN = 0, OUT = 1 }

    // [Fade]
    public Type fadeType = Type.IN;
    [Seconds] public float fadeTime = 1;
    public Color fadeColor = new(0, 0, 0, 1);

    // [WaitTime]
    public float previousTime;
    public float afterTime;

    public override Color color => new(0f, 0f, 0f, 1f);

    public override string getName()
    {
        nameString = "Fade";
        return nameString;
    }

    public override string getDescription()
    {
        decriptionString = "Fade" + fadeType + ": " + Num(fadeTime) + " / Wait: " + Num(previousTime) + " " + Num(afterTime);
        return decriptionString;
    }

    private static string Num(float f) => f.ToString(CultureInfo.InvariantCulture);

    public override IEnumerator Action(SceneObject target)
    {
        yield return new WaitSeconds(previousTime);
        var screen = FadeUIScript.Instance;
        if (screen.Gone())
        {
            Log.Error("Not found fadeimage!");
            yield return null;
            yield break;
        }
        screen.fadeUI(fadeType == Type.IN ? FadeUIScript.FadeType.FADEIN : FadeUIScript.FadeType.FADEOUT, fadeTime, fadeColor);
        yield return new WaitSeconds(fadeTime);
        yield return new WaitSeconds(afterTime);
        yield return null;
    }
}
