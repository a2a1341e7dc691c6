namespace SnakeFlip.Game.Entities;

/// <summary>How <see cref="LevelMood"/> derives one colour of its palette from the mood colour.</summary>
public enum ColorizeType
{
    /// <summary>Darker: value divided by the power.</summary>
    Shade = 0,

    /// <summary>The mood colour unchanged.</summary>
    Complementary = 1,

    /// <summary>Paler: saturation divided by the power.</summary>
    Saturation = 2,

    /// <summary>Fog tint: saturation halved, value times 1.25; the power is not used.</summary>
    FogConvert = 3,
}
