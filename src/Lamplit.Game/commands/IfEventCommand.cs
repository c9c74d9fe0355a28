namespace MyCommands;

/// <summary>A condition on events: holds when at least one of its checks holds.</summary>
public class IfEventCommand : IfCommandsBase
{
    public EventCheck[] eventChecks = [];

    public override bool customCheck() => EventCheck.AnyPasses(eventChecks);
}
