using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// The 2D layout of a UI object inside its parent's rectangle, in screen pixels (origin bottom-left, y up).
/// The anchors are fractions of the parent's rectangle; <see cref="SizeDelta"/> adds to the anchored span;
/// the object's <see cref="Transform.LocalPosition"/> x and y are its offset from the anchor point (so position
/// tweens move UI too) and its local scale scales about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits on the anchor, as fractions of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Offset of the pivot from the anchor point: the local position's x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }
}
