namespace MyCommands;

/// <summary>A condition entry of <see cref="MyIfCommands"/>: when switched on and holding, it chooses <see cref="trueCommand"/>.</summary>
public class IfCommandsBase : SubCommandBase
{
    [Authored] protected bool valid;

    public MyCommandBase? trueCommand;

    /// <summary>False while the entry is switched off; otherwise the entry's own test.</summary>
    public virtual bool check() => valid && customCheck();

    public virtual bool customCheck() => true;

    /// <summary>For tests and tools: switches the entry on or off as content does.</summary>
    internal void SetValid(bool value) => valid = value;
}
