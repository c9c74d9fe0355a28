using System.Text;

namespace Lamplit.Engine;

/// <summary>How much a finding of a content check matters: an error breaks the game, a warning may be intended.</summary>
public enum FindingLevel { Warning, Error }

/// <summary>One finding of a content check: where, how serious, what is wrong and how to fix it.</summary>
public sealed record ContentFinding(FindingLevel Level, ContentPlace Place, string Message, string Hint)
{
    /// <summary>"FILE:LINE:COLUMN: error: message; fix: hint".</summary>
    public override string ToString() =>
        $"{Place}: {(Level == FindingLevel.Error ? "error" : "warning")}: {Message}{(Hint.Length > 0 ? $"; fix: {Hint}" : "")}";
}

/// <summary>Everything a content check found, in the order found, each place reported once per message.</summary>
public sealed class ContentCheckReport
{
    private readonly List<ContentFinding> findings = new();
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);

    public IReadOnlyList<ContentFinding> Findings => findings;

    public int Errors => findings.Count(f => f.Level == FindingLevel.Error);

    public int Warnings => findings.Count(f => f.Level == FindingLevel.Warning);

    public bool HasErrors => findings.Any(f => f.Level == FindingLevel.Error);

    /// <summary>Adds a finding; the same message at the same place (a file loaded by several scenes) is kept once.</summary>
    public void Add(FindingLevel level, ContentPlace place, string message, string hint)
    {
        var f = new ContentFinding(level, place, message, hint);
        if (seen.Add(f.ToString())) findings.Add(f);
    }

    public void Error(ContentPlace place, string message, string hint) => Add(FindingLevel.Error, place, message, hint);

    public void Warning(ContentPlace place, string message, string hint) => Add(FindingLevel.Warning, place, message, hint);

    /// <summary>One line a finding, sorted by file and place, then a summary line.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        foreach (var f in findings.OrderBy(f => f.Place.File, StringComparer.Ordinal).ThenBy(f => f.Place.Line).ThenBy(f => f.Place.Column))
            sb.AppendLine(f.ToString());
        sb.AppendLine($"content check: {Errors} error(s), {Warnings} warning(s)");
        return sb.ToString();
    }
}
