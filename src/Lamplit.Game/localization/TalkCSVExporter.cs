namespace MyCommands;

/// <summary>
/// Writes one row per talk line of every talk script in the loaded scenes (hidden ones included), in scene order;
/// the lines of a script are numbered from 1, other steps are not counted. The script's description is each row's
/// first field.
/// </summary>
public class TalkCSVExporter : CSVExporterBase
{
    public override void exportCSV()
    {
        var rows = new List<string> { headerLine() };
        foreach (var talk in Runtime.FindObjectsOfType<MyTalkCommands>(includeInactive: true))
        {
            int counter = 0;
            // The script's description is the first field of each of its rows: a comma there moves them all.
            if (talk.subCommandBases.Any(e => e is not null && e.GetType() == typeof(SubTalk)))
                checkText($"talk script '{talk.message}' ({talk.SceneObject.Transform.Path})", "description", talk.description);
            foreach (var entry in talk.subCommandBases)
            {
                if (entry is null || entry.GetType() != typeof(SubTalk)) continue;
                var line = (SubTalk)entry;
                counter++;
                checkText($"talk line {counter} of '{talk.message}' ({talk.SceneObject.Transform.Path})", "talk", line.talk);
                rows.Add(createLine(talk.description, counter.ToString(System.Globalization.CultureInfo.InvariantCulture), line.guid, line.talk, "-", "-", "-"));
            }
        }
        CSVController.exportCSV(fileName, rows);
    }
}
