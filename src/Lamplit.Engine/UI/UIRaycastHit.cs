namespace Lamplit.Engine;

/// <summary>An element under a screen point, as found by <see cref="UISystem.Raycast(System.Numerics.Vector2, List{UIRaycastHit})"/>.</summary>
/// <param name="Element">The element hit.</param>
/// <param name="SceneObject">The element's scene object.</param>
/// <param name="Layer">The scene object's layer.</param>
/// <param name="DrawIndex">Its place in the draw list (higher is further on top).</param>
public readonly record struct UIRaycastHit(UIElement Element, SceneObject SceneObject, int Layer, int DrawIndex);
