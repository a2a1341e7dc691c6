namespace SnakeFlip.Engine;

/// <summary>The root of a UI tree: its rectangle is the whole screen, and its children draw over the 3D scene in child order.</summary>
public sealed class Canvas : Component
{
    /// <summary>Higher orders draw later (on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// For a canvas inside another: draw it (and take clicks for it) as a layer of its own, ordered with the root
    /// canvases by <see cref="SortOrder"/>, instead of in its parent's child order. Its place still follows its parents.
    /// </summary>
    public bool OverrideSorting { get; set; }

    protected internal override void OnCreated() => World.UI.Add(this);

    protected internal override void OnDestroyed() => World.UI.Remove(this);
}
