namespace Lamplit.Engine;

/// <summary>
/// Marks a string field that holds a guid under a name other than "guid" (fields named "guid" are guids already).
/// The content guid command fills such fields in when a file leaves them empty; loading never changes them.
/// With <see cref="SharedAcrossFiles"/>, the guid is a key that one class may carry in several files on purpose.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class GuidAttribute : Attribute
{
    /// <summary>
    /// The guid names one thing wherever this class carries it (an option's key in the options file, offered in
    /// two scenes): the same class with the same guid once in each of several files is not a duplicate. Another
    /// class with the guid, or the guid twice in one file, still is.
    /// </summary>
    public bool SharedAcrossFiles { get; init; }
}
