/// <summary>
/// The base of every object the player can point at and click. The raycaster shows its name beside the pointer
/// and calls <see cref="action"/> on a click; a <see cref="done"/> object is never targeted.
/// </summary>
public class RayCastObjectBase : Behaviour
{
    /// <summary>The name shown beside the pointer, in the authored language.</summary>
    [Authored] protected internal string objectName = "";

    /// <summary>When set, its guid is the translation key of the name (an empty or missing translation keeps <see cref="objectName"/>).</summary>
    [Authored] protected internal GlobalVariableStringAsset? objectNameSO;

    /// <summary>The close-up view raised while the object's window is open.</summary>
    [Authored] protected VirtualCamera? virtualCamera;

    /// <summary>The object is used up: the raycaster passes it by.</summary>
    public bool done;

    public string ObjectName => objectName;

    public GlobalVariableStringAsset? ObjectNameSO
    {
        get => objectNameSO;
        set => objectNameSO = value;
    }

    // How the scene was loaded: a new game brings the object back to it before it re-checks itself.
    private bool loadedDone, loadedActive, recorded;

    protected override void OnCreate() => recordLoaded();

    private void recordLoaded()
    {
        if (recorded) return;
        recorded = true;
        loadedDone = done;
        loadedActive = SceneObject.ActiveSelf;
    }

    /// <summary>
    /// Brings <see cref="done"/> and the object's active flag back to how the scene was loaded. A new game calls it
    /// before <see cref="checkActive"/>, which only ever sets them, so objects used in an earlier game can be used again.
    /// </summary>
    public void resetLoaded()
    {
        if (!recorded) return;
        done = loadedDone;
        if (SceneObject.ActiveSelf != loadedActive) SceneObject.SetActive(loadedActive);
    }

    /// <summary>What a click on the object does.</summary>
    public virtual void action() { }

    /// <summary>Brings <see cref="done"/> or the object's active flag in line with the current game state.</summary>
    public virtual void checkActive() { }
}
