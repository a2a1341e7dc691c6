namespace SnakeFlip.Engine;

/// <summary>A sprite (or a plain rectangle when there is none) tinted by a colour with alpha.</summary>
public sealed class UIImage : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this image catches pointer presses (and so blocks what is under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>For a horizontal fill: the shown fraction of the sprite from the left, 0 to 1.</summary>
    public float FillAmount { get; set; } = 1f;
}
