/// <summary>Invokes its <see cref="Response"/> when its <see cref="Event"/> is raised, while it is enabled.</summary>
public class GameEventListener : Behaviour
{
    public GameEvent? Event;
    public CallbackList Response = new();

    protected override void OnEnable() => Event?.RegisterListener(this);

    protected override void OnDisable() => Event?.UnregisterListener(this);

    public virtual void OnEventRaised(GameEvent gameEvent)
    {
        try { Response.Invoke(); }
        catch (Exception e) { Log.Error($"GameEventListener on '{SceneObject.Name}' failed: {e.Message}"); }
    }
}
