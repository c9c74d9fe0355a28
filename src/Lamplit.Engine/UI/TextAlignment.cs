namespace Lamplit.Engine;

/// <summary>Where the lines of a text label sit in its rectangle: vertical part first, then horizontal.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
