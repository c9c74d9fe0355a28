namespace Lamplit.Engine;

/// <summary>A place in a content file (content-relative path, 1-based line and column).</summary>
public readonly record struct GuidPlace(string File, int Line, int Column)
{
    public override string ToString() => $"{File}:{Line}:{Column}";
}
