using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// A setting of a volume component: its value, and whether this volume overrides it. Only overridden values are
/// taken into the volume stack; the others keep the value of a lower volume or the component's default.
/// </summary>
public struct BoolParameter(bool value, bool overrideState = false)
{
    public bool value = value;
    public bool overrideState = overrideState;

    /// <summary>Sets the value and marks it overridden.</summary>
    public void Override(bool v) { value = v; overrideState = true; }
}

/// <inheritdoc cref="BoolParameter"/>
public struct IntParameter(int value, bool overrideState = false)
{
    public int value = value;
    public bool overrideState = overrideState;

    /// <summary>Sets the value and marks it overridden.</summary>
    public void Override(int v) { value = v; overrideState = true; }
}

/// <inheritdoc cref="BoolParameter"/>
public struct FloatParameter(float value, bool overrideState = false)
{
    public float value = value;
    public bool overrideState = overrideState;

    /// <summary>Sets the value and marks it overridden.</summary>
    public void Override(float v) { value = v; overrideState = true; }
}

/// <inheritdoc cref="BoolParameter"/>
public struct Vector4Parameter(Vector4 value, bool overrideState = false)
{
    public Vector4 value = value;
    public bool overrideState = overrideState;

    /// <summary>Sets the value and marks it overridden.</summary>
    public void Override(Vector4 v) { value = v; overrideState = true; }
}
