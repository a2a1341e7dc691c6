using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The colours that tell good from bad on the track: gate panes and hazards, in the usual palette (green and red) and
/// in the colour-assist one (blue and orange), which the common colour-vision deficiencies keep apart.
/// </summary>
/// <remarks>
/// In both palettes the growing pane is light and the shrinking one dark, so the two differ in lightness too, and by
/// at least 3 : 1 under simulated protanopia, deuteranopia and tritanopia over every level's sky. No translucent fill
/// can stand out 3 : 1 against both the pale and the deep moods, so every pane has an ink frame that does, and its
/// chevrons (up for growth, down for shrink) say the kind without any colour.
/// </remarks>
public static class GatePalette
{
    /// <summary>How opaque a gate's pane is.</summary>
    public const float PaneAlpha = 0.8f;

    /// <summary>The ink of frames and outlines (#2B2340).</summary>
    public static readonly Color Ink = Hex("#2B2340");

    /// <summary>A growing gate's pane: light mint, or light sky blue with colour assist.</summary>
    public static Color Good(bool assist) => (assist ? Hex("#8FD8FF") : Hex("#7CF0A8")) with { A = PaneAlpha };

    /// <summary>A shrinking gate's pane: dark crimson, or dark burnt orange with colour assist.</summary>
    public static Color Bad(bool assist) => (assist ? Hex("#7A2A00") : Hex("#8E0E2A")) with { A = PaneAlpha };

    /// <summary>A trap's block: the danger red, or a deep orange with colour assist (deep, so it still shows on the orange level).</summary>
    public static Color Hazard(bool assist) => assist ? Hex("#C85200") : Hex("#FF4D6D");

    /// <summary>A trap's spikes and a blade's teeth: the darker danger edge, or a dark orange with colour assist.</summary>
    public static Color HazardEdge(bool assist) => assist ? Hex("#7A3000") : Hex("#C9304D");

    /// <summary>
    /// Paints the hazards' shared materials and every gate of the world in the palette <paramref name="assist"/> names;
    /// gates made later paint themselves when they first run.
    /// </summary>
    public static void Apply(World world, bool assist)
    {
        world.Resources.Load<Material>("Materials/Track/Trap").Color = Hazard(assist);
        world.Resources.Load<Material>("Materials/Track/TrapEdge").Color = HazardEdge(assist);
        foreach (var gate in world.FindAllWithTag(GameTags.Gate))
        {
            gate.GetComponent<Multiplier>()?.Paint(assist);
        }
    }

    private static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : throw new ArgumentException(html);
}
