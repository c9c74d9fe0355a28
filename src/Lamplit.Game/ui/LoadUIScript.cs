using System.Collections;

/// <summary>The loading screen, shown for a fixed time while a callback does work the player should not see.</summary>
public class LoadUIScript : SingletonBehaviour<LoadUIScript>
{
    [Authored] private SceneObject? loadUIObject;
    [Authored] private float waitTime = 0.25f;

    // Fixtures built in code set what content files set.
    internal SceneObject? LoadUIObject { get => loadUIObject; set => loadUIObject = value; }
    internal float WaitTime { get => waitTime; set => waitTime = value; }

    // Set by the first sequence: a loading screen asked for before its own start hook (by a start hook that runs
    // earlier in the same frame) must not be hidden by that hook.
    private bool asked;

    protected override void OnStart()
    {
        if (!asked && loadUIObject.Alive()) loadUIObject.SetActive(false);
    }

    public void loadUI(Action? action) => StartTask(loadUIRoutine(action));

    public void loadUI() => loadUI(null);

    public IEnumerator loadUIRoutine(Action? action)
    {
        asked = true;
        if (loadUIObject.Alive()) loadUIObject.SetActive(true);
        yield return new WaitSeconds(waitTime);
        // A failing callback must not leave the screen up for good: it is logged and the sequence goes on.
        try { action?.Invoke(); }
        catch (Exception e) { Log.Error($"LoadUIScript: the loading callback failed: {e.GetType().Name}: {e.Message}"); }
        // A scene the callback began to load replaces this one once it is built: the screen stays up until then
        // (this task ends with the old scene), or until the load fails and the screen hides as usual.
        if (Runtime.SceneLoading is { } loading) yield return loading;
        yield return new WaitSeconds(waitTime);
        if (loadUIObject.Alive()) loadUIObject.SetActive(false);
        yield return null;
    }
}
