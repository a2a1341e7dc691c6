namespace SnakeFlip.Engine;

/// <summary>The source of real time, in seconds since some fixed start. Injected so tests and the headless host control it.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>A clock that moves only when told: the headless host advances it by a fixed delta per frame.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
