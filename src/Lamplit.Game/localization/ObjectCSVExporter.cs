namespace MyCommands;

/// <summary>Writes no file: object names reach the translation files through their text variables.</summary>
public class ObjectCSVExporter : CSVExporterBase
{
    public override void exportCSV() { }
}
