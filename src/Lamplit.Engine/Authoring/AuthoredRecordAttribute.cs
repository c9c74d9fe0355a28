namespace Lamplit.Engine;

/// <summary>Marks a plain class used as an authored value inside components (copied when a template is cloned).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class AuthoredRecordAttribute : Attribute { }
