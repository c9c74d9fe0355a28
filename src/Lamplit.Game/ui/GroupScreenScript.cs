/// <summary>
/// A screen shown and hidden by its UI group rather than switched off, so what runs on it goes on while it is
/// closed. <see cref="open"/>, <see cref="close"/> and <see cref="toggle"/> are for buttons and menus.
/// </summary>
public abstract class GroupScreenScript<T> : SingletonBehaviour<T> where T : GroupScreenScript<T>
{
    public UIGroup? group;
    public bool startOpen;

    public bool IsOpen { get; private set; }

    protected override void OnStart() => Show(startOpen);

    public void open() => Show(true);

    public void close() => Show(false);

    public void toggle() => Show(!IsOpen);

    /// <summary>Called after the screen has been shown.</summary>
    protected virtual void Opened() { }

    private void Show(bool shown)
    {
        IsOpen = shown;
        if (group.Gone())
        {
            Log.Warning($"{GetType().Name} on '{SceneObject.Transform.Path}': no UI group to show or hide the screen");
            return;
        }
        group.alpha = shown ? 1 : 0;
        group.interactable = shown;
        group.blocksPointer = shown;
        if (shown) Opened();
    }
}
