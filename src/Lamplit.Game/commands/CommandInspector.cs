namespace MyCommands;

/// <summary>Editor-side record of the node being edited; nothing at run time reads it.</summary>
public class CommandInspector : DataAsset
{
    public MyCommandBase? activeCommand;
}
