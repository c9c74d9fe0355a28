namespace MyCommands;

/// <summary>The base of the step kinds a talk or command list runs.</summary>
public class SubCommand : SubCommandBase { }
