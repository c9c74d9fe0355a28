namespace Lamplit.Engine;

/// <summary>
/// A rectangle filled with <see cref="UIElement.color"/>, or with <see cref="texture"/> tinted by it. A sprite is
/// a part of a texture: <see cref="uvRect"/> picks it (fractions of the texture, origin top-left).
/// </summary>
public sealed class Image : UIElement
{
    public Texture? texture;
    public Rect uvRect = new(0, 0, 1, 1);
    /// <summary>Keeps the texture's aspect ratio inside the rectangle (centred) when true.</summary>
    public bool preserveAspect;
}
