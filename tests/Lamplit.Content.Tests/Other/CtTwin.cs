namespace Lamplit.Engine.Tests.Content.Other;

/// <summary>Shares its simple name with <see cref="Content.CtTwin"/>: files must name it in full.</summary>
public sealed class CtTwin : Behaviour { public int z; }
