namespace Lamplit.Engine;

/// <summary>How a post pass samples the image it reads.</summary>
public enum PostFilter
{
    /// <summary>Blends the nearest texels: smooth when the sizes differ.</summary>
    Linear,

    /// <summary>Takes the nearest texel: hard square pixels when an image is enlarged.</summary>
    Point,
}
