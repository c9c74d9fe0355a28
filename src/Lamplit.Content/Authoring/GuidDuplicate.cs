namespace Lamplit.Engine;

/// <summary>A guid found in more than one place.</summary>
public sealed record GuidDuplicate(string Guid, IReadOnlyList<GuidPlace> Places);
