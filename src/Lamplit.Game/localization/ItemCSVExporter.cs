/*
 * Builds the header and item rows in memory, then writes them together; a text that draws a
 * warning is still exported.
 */
namespace MyCommands;

/// <summary>Writes one row per item: its name and description.</summary>
public class ItemCSVExporter : CSVExporterBase
{
    public ItemAsset?[] itemAssets = [];

    public override void exportCSV()
    {
        var rows = new List<string> { headerLine() };
        foreach (var i in itemAssets)
        {
            if (i is null) continue;
            var owner = assetLabel("item", i);
            checkText(owner, "ItemName", i.ItemName);
            checkText(owner, "description", i.description);
            // The last two dashes keep the row at seven fields; the importer skips shorter rows.
            rows.Add(createLine(i.ItemName, "-", i.guid, i.ItemName, i.description, "-", "-"));
        }
        CSVController.exportCSV(fileName, rows);
    }
}
