namespace MyCommands;

/// <summary>Has no export of its own (user-interface labels are translated through their text variables).</summary>
public class UICSVExporter : CSVExporterBase
{
}
