namespace MyCommands;

/// <summary>A condition on events: holds when at least one of its checks holds.</summary>
public class IfEventCommand : IfCommandsBase
{
    public EventCheck[] eventChecks = [];

    public override bool customCheck()
    {
        if (eventChecks is null) return false;
        foreach (var c in eventChecks)
            if (c is not null && c.check()) return true;
        return false;
    }
}
