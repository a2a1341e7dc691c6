namespace SnakeFlip.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Text drawn in the 3D world: in its object's xy plane (a sign on a wall) or turned to face the camera (a number over a moving object).</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 1f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Turn to face the camera every frame instead of lying in the object's plane.</summary>
    public bool FaceCamera { get; set; }

    protected internal override void OnCreated() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDestroyed() => RenderRegistry.Of(World).Remove(this);
}
