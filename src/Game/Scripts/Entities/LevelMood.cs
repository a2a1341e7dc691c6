using SnakeFlip.Engine;

namespace SnakeFlip.Game.Entities;

/// <summary>A level's colour mood: its one main colour, from which the level's palette, fog and sky follow.</summary>
public sealed class LevelMood : Component
{
    [Authored]
    private Color moodMain = default;

    /// <summary>The level's main colour.</summary>
    internal Color MoodMain => moodMain;
}
