/*
 * Gathers the header and one row per non-null event, in array order, then writes them all in one
 * call.
 */
namespace MyCommands;

/// <summary>Writes one row per event: its name, description, memo and hint.</summary>
public class EventCSVExporter : CSVExporterBase
{
    public EventAsset?[] eventAssets = [];

    public override void exportCSV()
    {
        var rows = new List<string> { headerLine() };
        foreach (var e in eventAssets)
        {
            if (e is null) continue;
            var owner = assetLabel("event", e);
            checkText(owner, "eventName", e.eventName);
            checkText(owner, "description", e.description);
            checkText(owner, "memo", e.memo);
            checkText(owner, "hint", e.hint);
            // Lookups by guid count from the fourth field: 0 gives the name, 3 the hint; the
            // leading name is a memo.
            rows.Add(createLine(e.eventName, "-", e.guid, e.eventName, e.description, e.memo, e.hint));
        }
        CSVController.exportCSV(fileName, rows);
    }
}
