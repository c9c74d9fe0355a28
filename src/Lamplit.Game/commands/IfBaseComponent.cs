namespace MyCommands;

/// <summary>A condition listed by <see cref="MyIfMultiple"/>: when switched on and holding, it chooses <see cref="trueCommand"/>.</summary>
public class IfBaseComponent : Behaviour
{
    /// <summary>Whether the condition is folded in the node's view.</summary>
    public bool fold = true;

    [Authored] private bool valid = true;

    public string description = "";

    public MyCommandBase? trueCommand;

    /// <summary>Kept hidden from the inspector: the node's own view shows it.</summary>
    internal bool hideInInspector;

    protected override void OnEnable() => hideInInspector = true;

    /// <summary>False while switched off (the own test is then not made); otherwise the own test.</summary>
    public virtual bool check() => valid && customCheck();

    public virtual bool customCheck() => true;

    /// <summary>For tests and tools: switches the condition on or off as content does.</summary>
    internal bool Valid { get => valid; set => valid = value; }
}
