namespace Lamplit.Engine;

/// <summary>The transform value a curve drives.</summary>
public enum CurveProperty
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local rotation, keyed as Euler angles in degrees (interpolated per angle, so keys may wind past 360).</summary>
    Rotation,
    /// <summary>Local scale.</summary>
    Scale,
}
