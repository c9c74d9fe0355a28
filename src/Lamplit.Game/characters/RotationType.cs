/// <summary>The axes a <see cref="RotationScript"/> turns about.</summary>
public enum RotationType
{
    /// <summary>The world axes.</summary>
    GLOBAL = 0,
    /// <summary>The object's own axes.</summary>
    LOCAL = 1,
}
