/*
 * Builds the header and the memo rows in array order, checking both texts of each memo, then hands
 * them over in one call.
 */
namespace MyCommands;

/// <summary>Writes one row per memo: its name and its text.</summary>
public class MemoCSVExporter : CSVExporterBase
{
    public MemoAsset?[] memoAssets = [];

    public override void exportCSV()
    {
        var rows = new List<string> { headerLine() };
        foreach (var m in memoAssets)
        {
            // An empty slot adds no row: [a, null, b] gives the header and two rows.
            if (m is null) continue;
            var owner = assetLabel("memo", m);
            checkText(owner, "memoName", m.memoName);
            checkText(owner, "memo", m.memo);
            // Seven fields with the guid third, as in the talk rows; "-" holds the unused places.
            rows.Add(createLine("-", "-", m.guid, m.memoName, m.memo, "-", "-"));
        }
        CSVController.exportCSV(fileName, rows);
    }
}
