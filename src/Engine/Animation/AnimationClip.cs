namespace SnakeFlip.Engine;

/// <summary>A motion of <see cref="Length"/> seconds made of tracks; a looping clip starts over at its end, another holds its last pose.</summary>
public sealed class AnimationClip
{
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is not positive.</exception>
    public AnimationClip(float length, bool loop, IReadOnlyList<AnimationTrack> tracks)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        Length = length;
        Loop = loop;
        Tracks = tracks;
    }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks { get; }

    /// <summary>Where in the clip a state is after playing for <paramref name="elapsed"/> seconds.</summary>
    public float LocalTime(float elapsed)
    {
        if (!Loop)
        {
            return Math.Clamp(elapsed, 0f, Length);
        }
        var t = elapsed % Length;
        return t < 0 ? t + Length : t;
    }
}
