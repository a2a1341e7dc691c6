using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>One laid-out UI object: its rectangle in screen pixels (origin bottom-left) and the scale it is drawn at.</summary>
/// <param name="Object">The scene object (with or without a <see cref="RectTransform"/>).</param>
/// <param name="Rect">The object's rectangle on the screen, after every scale above it.</param>
/// <param name="Scale">The product of the local scales from the canvas down to this object, per axis.</param>
public readonly record struct UIElement(SceneObject Object, Rect Rect, Vector2 Scale);
