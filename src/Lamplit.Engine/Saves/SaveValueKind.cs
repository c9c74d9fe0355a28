namespace Lamplit.Engine;

/// <summary>The type of a value kept in a save file.</summary>
public enum SaveValueKind
{
    /// <summary>true or false.</summary>
    Bool,

    /// <summary>A 32-bit signed integer.</summary>
    Int,

    /// <summary>A 32-bit float.</summary>
    Float,

    /// <summary>A string (never null).</summary>
    String,
}
