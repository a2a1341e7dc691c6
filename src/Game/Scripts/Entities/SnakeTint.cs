using SnakeFlip.Engine;

namespace SnakeFlip.Game.Entities;

/// <summary>
/// The snake's own colour on a level, authored beside its <see cref="LevelMood"/>: a deep tint of a hue far from the
/// mood's, so the body stands out against a sky and a track that share one hue. The player paints its nodes with it.
/// </summary>
public sealed class SnakeTint : Component
{
    [Authored]
    internal Color body = new(0.45f, 0.08f, 0.33f, 1f);

    /// <summary>The nodes' colour.</summary>
    public Color Body => body;
}
