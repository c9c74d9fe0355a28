using System.Text.Json;

/// <summary>How save records become JSON text: public fields, in declaration order, enumerations as integers.</summary>
internal static class SaveRecordJson
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };
}
