/// <summary>
/// A behaviour class with one scene-wide instance, reached through <c>T.Instance</c>. The instance is kept per
/// runtime (so two games in one process, as in tests, do not share it).
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    /// <summary>Text logged after the class name when no scene object carries the component.</summary>
    internal const string NotFoundSentence = " を持つシーンオブジェクトがシーン内に見つかりません。";

    /// <summary>The registered instance; null, or a destroyed object, when there is none.</summary>
    protected static T? instance
    {
        get => PerRuntime<T>.Value;
        set => PerRuntime<T>.Value = value;
    }

    /// <summary>Whether the instance survives scene loads.</summary>
    public virtual bool dontDestroy => false;

    /// <summary>The scene-wide instance, found in the loaded scenes (inactive ones included) when none is registered.</summary>
    public static T? Instance
    {
        get
        {
            var found = PerRuntime<T>.Live();
            if (found is null) Log.Error(typeof(T).FullName + NotFoundSentence);
            return found;
        }
    }

    /// <summary>Registers this behaviour, or removes it as a duplicate; subclasses call the base first.</summary>
    protected override void OnCreate()
    {
        if (CheckInstance()) customInit();
    }

    /// <summary>Set-up that runs only in the instance that registered.</summary>
    protected virtual void customInit() { }

    /// <summary>True when this behaviour is (or has just become) the instance; a duplicate is destroyed and false returned.</summary>
    public bool CheckInstance()
    {
        if (instance.Alive())
        {
            if (Instance == this) return true;
            // A duplicate goes at once, so it takes no part in this frame.
            if (dontDestroy) Runtime.DestroyNow(SceneObject);
            else Runtime.DestroyNow(this);
            return false;
        }
        instance = (T)this;
        if (dontDestroy) Runtime.KeepAlive(SceneObject);
        return true;
    }
}
