using System.Collections;

namespace MyCommands;

/// <summary>The screen fade shared by the fade node and the fade step: wait, fade, wait the fade's time and the pause after, then a frame.</summary>
internal static class ScreenFade
{
    /// <param name="cover">True to cover the scene with <paramref name="color"/>, false to uncover it.</param>
    public static IEnumerator Run(bool cover, float fadeTime, Color color, float previousTime, float afterTime)
    {
        yield return new WaitSeconds(previousTime);
        var screen = FadeUIScript.Instance;
        if (screen.Gone())
        {
            Log.Error("Not found fadeimage!");
            yield return null;
            yield break;
        }
        screen.fadeUI(cover ? FadeUIScript.FadeType.FADEOUT : FadeUIScript.FadeType.FADEIN, fadeTime, color);
        yield return new WaitSeconds(fadeTime);
        yield return new WaitSeconds(afterTime);
        yield return null;
    }
}
