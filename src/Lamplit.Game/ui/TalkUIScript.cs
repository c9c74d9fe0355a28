using System.Collections;

/// <summary>The talk window: types one line at a time and fades in and out as a whole.</summary>
public class TalkUIScript : SingletonBehaviour<TalkUIScript>
{
    // Text
    public TextLabel? TalkText;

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

    // One wait object reused for every character, so typing allocates nothing per character.
    private WaitSeconds? typeWait;

    protected override void OnCreate()
    {
        base.OnCreate();
        canvasGroup = GetComponent<UIGroup>();
        if (canvasGroup is null)
        {
            Log.Error($"TalkUIScript on '{SceneObject.Name}': its object has no UIGroup; the window cannot fade");
            return;
        }
        canvasGroup.alpha = 0;
        canvasGroup.blocksPointer = false;
    }

    public void setText(string text)
    {
        text ??= "";
        if (routine is not null) StopTask(routine);
        SceneObject.SetActive(true);
        Log.Info("TextUI:" + text);
        routine = StartTask(typeText(text));
    }

    public IEnumerator typeText(string text)
    {
        if (TalkText.Alive())
        {
            TalkText.text = text;
            TalkText.maxVisibleCharacters = 0;
        }
        startAction?.Invoke();
        for (int i = 0; i < text.Length; i++)
        {
            if (audioSource.Alive() && audioClip.Alive()) audioSource.PlayOneShot(audioClip);
            yield return TypeWait();
            if (TalkText.Alive()) TalkText.maxVisibleCharacters = TalkText.maxVisibleCharacters + 1;
        }
        endAction?.Invoke();
        yield return null;
    }

    private WaitSeconds TypeWait()
    {
        if (typeWait is null || typeWait.Seconds != typeDuration) typeWait = new WaitSeconds(typeDuration);
        return typeWait;
    }

    public IEnumerator showTextUI()
    {
        setText("");
        if (canvasGroup.Alive())
        {
            canvasGroup.blocksPointer = true;
            while (canvasGroup.alpha != 1)
            {
                canvasGroup.alpha = FadeMath.Step(canvasGroup.alpha, Time.DeltaTime / barFadeTime, 1);
                yield return null;
            }
        }
        yield return null;
    }

    public IEnumerator hideTextUI()
    {
        if (canvasGroup.Alive())
        {
            canvasGroup.blocksPointer = false;
            while (canvasGroup.alpha != 0)
            {
                canvasGroup.alpha = FadeMath.Step(canvasGroup.alpha, -Time.DeltaTime / barFadeTime, 0);
                yield return null;
            }
        }
        if (routine is not null) StopTask(routine);
        yield return null;
    }

    /// <summary>
    /// For callback lists (a hook step of a chain, a controller's start or end): fades the window in as a task of
    /// the window, so that talk nodes which use the window as it is (a talk node's own lines) show in it. The
    /// caller does not wait; a wait step after it lets the fade finish.
    /// </summary>
    public void startShowTextUI() => StartTask(showTextUI());

    /// <summary>For callback lists: fades the window out as a task of the window, without waiting.</summary>
    public void startHideTextUI() => StartTask(hideTextUI());

    public void end() { }
}
