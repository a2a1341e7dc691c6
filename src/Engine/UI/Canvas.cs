namespace SnakeFlip.Engine;

/// <summary>The root of a UI tree: its rectangle is the whole screen, and its children draw over the 3D scene in child order.</summary>
public sealed class Canvas : Component
{
    /// <summary>Higher orders draw later (on top).</summary>
    public int SortOrder { get; set; }

    protected internal override void OnCreated() => World.UI.Add(this);

    protected internal override void OnDestroyed() => World.UI.Remove(this);
}
