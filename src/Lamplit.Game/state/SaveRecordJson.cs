using System.Text.Json;

/// <summary>How save records become JSON text: public fields, in declaration order, enumerations as integers.</summary>
internal static class SaveRecordJson
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    /// <summary>
    /// Writes and reads one record of each kind the game stores, so that the serializer's first use (its metadata
    /// and the code it generates for these types, about 30 ms) is paid here, on a worker at start, and not by the
    /// frame that continues a game or takes its first save.
    /// </summary>
    internal static void WarmUp()
    {
        JsonSerializer.Deserialize<SaveEvent>(JsonSerializer.Serialize(new SaveEvent("warm-up", EventAsset.StateType.Active), Options), Options);
        JsonSerializer.Deserialize<ItemContentAsset.SaveItem>(JsonSerializer.Serialize(new ItemContentAsset.SaveItem("warm-up", true, 1), Options), Options);
    }
}
