using System.Text;

namespace Lamplit.Engine;

/// <summary>What <see cref="GuidFiller.Run"/> found and did.</summary>
public sealed class GuidReport
{
    /// <summary>Guids added to files that lacked them (or that would be, when not writing).</summary>
    public List<GuidInsertion> Inserted { get; } = new();

    /// <summary>Guids that appear in several places (each place listed).</summary>
    public List<GuidDuplicate> Duplicates { get; } = new();

    /// <summary>Guid fields whose text is not a guid (left as they are).</summary>
    public List<GuidInvalid> Invalid { get; } = new();

    /// <summary>Files that could not be read or parsed (left as they are).</summary>
    public List<ContentProblem> Errors { get; } = new();

    /// <summary>The content-relative paths of the files changed (or that would change, when not writing).</summary>
    public List<string> ChangedFiles { get; } = new();

    /// <summary>Whether the files were written.</summary>
    public bool Written { get; internal set; }

    /// <summary>True when duplicates, invalid guids or unreadable files were found.</summary>
    public bool HasProblems => Duplicates.Count > 0 || Invalid.Count > 0 || Errors.Count > 0;

    /// <summary>A plain-text report, one line per finding, ending with a summary line.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        string verb = Written ? "added" : "missing";
        foreach (var i in Inserted) sb.AppendLine($"{i.Place}: {verb} {i.TypeName}.{i.Field} {i.Guid}");
        foreach (var d in Duplicates)
        {
            sb.AppendLine($"duplicate guid {d.Guid} in {d.Places.Count} places:");
            foreach (var p in d.Places) sb.AppendLine($"  {p}");
        }
        foreach (var v in Invalid) sb.AppendLine($"{v.Place}: {v.TypeName}.{v.Field} '{v.Value}' is not a valid guid; expected 36 lower-case hexadecimal characters in groups 8-4-4-4-12");
        foreach (var e in Errors) sb.AppendLine(e.ToString());
        sb.AppendLine($"{Inserted.Count} guid(s) {(Written ? "added" : "missing")} in {ChangedFiles.Count} file(s), {Duplicates.Count} duplicate(s), {Invalid.Count} invalid, {Errors.Count} unreadable file(s)");
        return sb.ToString();
    }
}
