/*
 * Fades the choice window in and out through its UIGroup and binds one callback to each button.
 * Showing first hides the buttons, so setMenu has to run after showUI has begun; a button set
 * earlier would be hidden again. Without a UIGroup the buttons still work and both fades shrink to
 * a one-frame wait.
 */
using System.Collections;

/// <summary>The choice window: one button per choice, each handed its callback by the menu command.</summary>
public class MenuUIScript : SingletonBehaviour<MenuUIScript>
{
    // Button
    public Button[] buttons = [];

    // Setting
    [Seconds] public float barFadeTime = 0.5f;
    public float typeDuration = 0.15f;
    public bool talking;
    protected FrameTask? routine;
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public CallbackList startAction = new();
    public CallbackList endAction = new();
    private UIGroup? canvasGroup;

    protected override void OnCreate()
    {
        base.OnCreate();
        canvasGroup = GetComponent<UIGroup>();
        if (canvasGroup is null)
        {
            Log.Error($"MenuUIScript on '{SceneObject.Name}': its object has no UIGroup; the window cannot fade");
            return;
        }
        canvasGroup.alpha = 0;
    }

    public IEnumerator showUI()
    {
        foreach (var b in buttons)
            if (b.Alive()) b.SceneObject.SetActive(false);
        if (canvasGroup.Alive())
        {
            while (canvasGroup.alpha != 1)
            {
                // Each frame adds its share of barFadeTime: 0.1 s of 0.5 s asks for 0.2. The exact
                // comparison above ends only once alpha is exactly 1.
                canvasGroup.alpha = FadeMath.Step(canvasGroup.alpha, Time.DeltaTime / barFadeTime, 1);
                yield return null;
            }
        }
        yield return null;
    }

    public void setMenu(Action _action, int _num)
    {
        if (_num < 0 || _num >= buttons.Length) return;
        var b = buttons[_num];
        if (b.Gone()) return;
        b.SceneObject.SetActive(true);
        // Clearing first keeps a reused button from also running its previous choice.
        b.onClick.RemoveAllListeners();
        if (_action is not null) b.onClick.AddListener(_action);
    }

    /// <summary>
    /// Leaves the buttons active; the next showUI hides them.
    /// </summary>
    public IEnumerator hideUI()
    {
        if (canvasGroup.Alive())
        {
            while (canvasGroup.alpha != 0)
            {
                canvasGroup.alpha = FadeMath.Step(canvasGroup.alpha, -Time.DeltaTime / barFadeTime, 0);
                yield return null;
            }
        }
        yield return null;
    }

    public void end() { }
}
