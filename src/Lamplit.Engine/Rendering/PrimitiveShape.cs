namespace Lamplit.Engine;

/// <summary>Built-in shapes a renderer can draw without a mesh asset. Each is one unit in size, centred on the origin (the plane lies in XZ).</summary>
public enum PrimitiveShape { None, Box, Sphere, Plane, Cylinder, Capsule }
