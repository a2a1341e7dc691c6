namespace SnakeFlip.Engine;

/// <summary>
/// What a window host lets the game change about its picture, found among the world's services; a host without a
/// window offers none. Vertical sync is <see cref="Time.VSync"/>, which every host reads.
/// </summary>
public interface IDisplayOptions
{
    /// <summary>Whether the window fills the screen.</summary>
    bool Fullscreen { get; set; }

    /// <summary>Whether the frame-rate overlay is drawn over the picture.</summary>
    bool ShowOverlay { get; set; }

    /// <summary>The 3D scene's fixed render scale (a share of the window's pixels), or null for the host's own choice as frames allow.</summary>
    float? RenderScale { get; set; }
}
