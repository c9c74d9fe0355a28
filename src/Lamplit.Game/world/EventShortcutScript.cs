using StateType = EventAsset.StateType;

/// <summary>
/// Keys that complete chosen events through the event manager (forced when the event has not started yet), then
/// re-apply the event-driven scene objects and re-place the characters, as a clicked event object does. For trying
/// a scene's progress before its objects can be clicked; <see cref="advance"/> can also be bound to callbacks.
/// The keys do nothing while the title is up: no game has been started or continued yet, so there is nothing to
/// move on, and a change there would be saved over the game that Continue offers.
/// </summary>
public class EventShortcutScript : Behaviour
{
    /// <summary>A key and the event it completes.</summary>
    [AuthoredRecord]
    public class Shortcut
    {
        public KeyCode key;
        public EventAsset? eventSO;
    }

    public Shortcut[] shortcuts = [];

    protected override void OnFrame()
    {
        for (int i = 0; i < shortcuts.Length; i++)
            if (shortcuts[i] is { } s && Input.GetKeyDown(s.key))
            {
                if (Runtime.FindFirstObjectOfType<TitleScript>() is not null) return;
                advance(i);
            }
    }

    /// <summary>Completes the event of shortcut <paramref name="index"/> and refreshes the scene; false when nothing changed.</summary>
    public bool advance(int index)
    {
        if (index < 0 || index >= shortcuts.Length || shortcuts[index]?.eventSO is not { } e || e.Gone())
        {
            Log.Warning($"EventShortcutScript on '{SceneObject.Name}': no event at shortcut {index}");
            return false;
        }
        var manager = EventManagerScript.Instance;
        if (manager is null) return false;
        bool accepted = manager.completeEvent(e, null, force: e.stateType == StateType.NonActive);
        if (!accepted) return false;
        Log.Info($"EventShortcut: '{e.eventName}' is now {e.stateType}");
        EventStateManager.Instance?.resetState();
        AppearPointsController.Instance?.setPosition();
        return true;
    }
}
