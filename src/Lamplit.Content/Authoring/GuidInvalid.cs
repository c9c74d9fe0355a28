namespace Lamplit.Engine;

/// <summary>A guid field whose text is not a valid guid.</summary>
public sealed record GuidInvalid(GuidPlace Place, string TypeName, string Field, string Value);
