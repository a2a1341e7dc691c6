/*
 * Describes a light by kind, colour and intensity, and keeps it listed in its world's
 * RenderRegistry from OnCreated until OnDestroyed takes it out again.
 */
namespace SnakeFlip.Engine;

public enum LightKind
{
    Directional,
}

/// <summary>A light shining along its object's +z.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    protected internal override void OnCreated() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDestroyed() => RenderRegistry.Of(World).Remove(this);
}
