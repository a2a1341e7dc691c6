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

    /// <summary>
    /// Nine-slice borders in sprite pixels (left, bottom, right, top): the corners keep their shape and the edges and
    /// middle stretch, so one rounded picture serves any size. Zero draws the sprite stretched whole.
    /// </summary>
    public System.Numerics.Vector4 Border { get; set; }

    /// <summary>UI pixels per sprite pixel for the borders (a picture drawn at four times its UI size uses 0.25).</summary>
    public float BorderScale { get; set; } = 1f;
}
