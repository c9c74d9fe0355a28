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

    public override IEnumerator Action(SceneObject target) => ScreenFade.Run(fadeType == Type.OUT, fadeTime, fadeColor, previousTime, afterTime);
}
