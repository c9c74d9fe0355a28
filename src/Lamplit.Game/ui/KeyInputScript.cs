/// <summary>Turns a key into two callback lists: <see cref="keyDownEvent"/> when it goes down, <see cref="keyUpEvent"/> when it goes up.</summary>
public class KeyInputScript : Behaviour
{
    public KeyCode keyCode;
    public CallbackList keyDownEvent = new();
    public CallbackList keyUpEvent = new();

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(keyCode)) keyDownEvent.Invoke();
        if (input.GetKeyUp(keyCode)) keyUpEvent.Invoke();
    }
}
