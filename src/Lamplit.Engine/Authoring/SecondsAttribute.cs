namespace Lamplit.Engine;

/// <summary>
/// Marks an authored float that is a length of time (a fade): content files must give it a finite number of 0 or
/// more. A negative or endless time would leave what it times unfinished for good, so the load is refused.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SecondsAttribute : Attribute { }
