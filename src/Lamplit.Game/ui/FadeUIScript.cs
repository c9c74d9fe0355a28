/*
 * Runs one fade at a time: fadeUI stops the running task, tints the image and starts fade, which
 * moves the group's alpha a step each frame through FadeMath.Step. A fade starts from the current
 * alpha, so interrupting one causes no jump. The duration field is shared: fadeUI overwrites it,
 * and the running task reads it every frame.
 */
using System.Collections;

/// <summary>The full-screen fade overlay: a coloured image whose alpha is animated.</summary>
public class FadeUIScript : SingletonBehaviour<FadeUIScript>
{
    public enum FadeType
    {
        FADEOUT = 0,
        FADEIN = 1,
    }

    private UIGroup? canvasGroup;
    private Image? image;
    [Authored] private Color color = new(0, 0, 0, 1);
    [Seconds] public float duration = 1;

    protected override void OnStart() => FindParts();

    // A fade asked for before the overlay's start hook (in the frame it is created) still finds its parts.
    private void FindParts()
    {
        if (canvasGroup.Gone()) canvasGroup = GetComponent<UIGroup>();
        if (image.Gone()) image = GetComponent<Image>();
    }

    public void fadeUI(FadeType _fadeType, float _duration, Color _color)
    {
        FindParts();
        StopAllTasks();
        if (image.Alive()) image.color = _color;
        float target;
        switch (_fadeType)
        {
            case FadeType.FADEIN: target = 0; break;
            case FadeType.FADEOUT: target = 1; break;
            default: return;
        }
        duration = _duration;
        if (canvasGroup.Gone())
        {
            Log.Error($"FadeUIScript on '{SceneObject.Name}': its object has no UIGroup; nothing to fade");
            return;
        }
        StartTask(fade(canvasGroup.alpha, target));
    }

    public void fadeUI(FadeType _fadeType, float _duration) => fadeUI(_fadeType, _duration, new Color(0, 0, 0, 1));

    public IEnumerator fade(float _fromAlpha, float _toAlpha)
    {
        float step = _toAlpha - _fromAlpha;
        // Ends on exact equality, which the clamp in FadeMath.Step provides for the targets 0 and
        // 1. From 0.5 to 1 over 2 seconds, a 0.1-second frame adds 0.5 * 0.1 / 2 = 0.025.
        while (canvasGroup.Alive() && canvasGroup.alpha != _toAlpha)
        {
            yield return null;
            canvasGroup.alpha = FadeMath.Step(canvasGroup.alpha, step * Time.DeltaTime / duration, _toAlpha);
        }
        yield return null;
    }
}
