namespace SnakeFlip.Engine;

/// <summary>What a waiting routine yields. Yielding null waits one frame.</summary>
public sealed class Wait
{
    private Wait(WaitKind kind, double seconds, Routine? routine = null)
    {
        Kind = kind;
        Duration = seconds;
        Other = routine;
    }

    public WaitKind Kind { get; }

    /// <summary>Seconds to wait, for the timed kinds.</summary>
    public double Duration { get; }

    internal Routine? Other { get; }

    /// <summary>The routine resumes at the first frame at least this many seconds of game time later.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.GameSeconds, seconds);

    /// <summary>As <see cref="Seconds"/>, on the unscaled real-time clock.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resume next frame.</summary>
    public static Wait? NextFrame => null;

    /// <summary>Resume once the other routine has finished.</summary>
    public static Wait For(Routine other) => new(WaitKind.Routine, 0, other);
}

public enum WaitKind
{
    GameSeconds,
    RealSeconds,
    Routine,
}
