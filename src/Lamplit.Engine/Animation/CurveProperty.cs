namespace Lamplit.Engine;

/// <summary>The transform value a curve drives.</summary>
public enum CurveProperty
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local rotation: authored as Euler angles in degrees, played as a rotation (the shorter arc between keys; keys more than half a turn apart on one angle wind as written).</summary>
    Rotation,
    /// <summary>Local scale.</summary>
    Scale,
}
