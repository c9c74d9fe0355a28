namespace Lamplit.Engine;

/// <summary>
/// Marks a string field that holds a guid under a name other than "guid" (fields named "guid" are guids already).
/// The content guid command fills such fields in when a file leaves them empty; loading never changes them.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class GuidAttribute : Attribute { }
