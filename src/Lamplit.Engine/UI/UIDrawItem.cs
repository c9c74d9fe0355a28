namespace Lamplit.Engine;

/// <summary>
/// One element of a frame's user-interface draw list, in draw order (later items on top).
/// </summary>
/// <param name="Element">The image or text label.</param>
/// <param name="CanvasRect">Its rectangle in canvas units.</param>
/// <param name="ScreenRect">Its rectangle in screen pixels, origin top-left.</param>
/// <param name="Scale">Screen pixels per canvas unit of its canvas.</param>
/// <param name="Alpha">The product of the UI groups above it, in [0, 1].</param>
/// <param name="Interactable">False when a UI group above turns interaction off.</param>
/// <param name="BlocksPointer">False when a UI group above lets the pointer through.</param>
public readonly record struct UIDrawItem(UIElement Element, Rect CanvasRect, Rect ScreenRect, float Scale, float Alpha, bool Interactable, bool BlocksPointer);
