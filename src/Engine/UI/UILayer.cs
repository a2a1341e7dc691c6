using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>A nested canvas drawn as a layer of its own (by its sort order), with the place its parents gave it.</summary>
/// <param name="Canvas">The nested canvas.</param>
/// <param name="Local">Its rectangle in its parent's layout space.</param>
/// <param name="Offset">Offset of the map from that space to the screen.</param>
/// <param name="Scale">Scale of that map.</param>
public readonly record struct UILayer(Canvas Canvas, Rect Local, Vector2 Offset, Vector2 Scale);
