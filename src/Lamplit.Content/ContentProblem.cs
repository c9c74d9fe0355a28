namespace Lamplit.Engine;

/// <summary>One fault in a content file: where it is (content-relative file, 1-based line and column; 0 when the fault has no place in the text) and what is wrong.</summary>
public sealed record ContentProblem(string File, int Line, int Column, string Message)
{
    /// <summary>"FILE:LINE:COLUMN: message" (or "FILE: message" when there is no place in the text).</summary>
    public override string ToString() => Line > 0 ? $"{File}:{Line}:{Column}: {Message}" : $"{File}: {Message}";
}
