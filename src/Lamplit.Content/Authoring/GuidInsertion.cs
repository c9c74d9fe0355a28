namespace Lamplit.Engine;

/// <summary>A guid written into a file: where (the mapping it belongs to), for which type and field, and its value.</summary>
public sealed record GuidInsertion(GuidPlace Place, string TypeName, string Field, string Guid);
