namespace MyCommands;

/// <summary>Holds when at least one entry names an event whose state passes its check; an empty list does not hold.</summary>
public class IfEventComponet : IfBaseComponent
{
    // Event
    public EventCheck[] eventChecks = [];

    public override bool customCheck() => EventCheck.AnyPasses(eventChecks);
}
