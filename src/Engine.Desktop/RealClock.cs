using System.Diagnostics;

namespace SnakeFlip.Engine.Desktop;

/// <summary>Wall-clock seconds since the clock was made: the desktop host's one source of real time.</summary>
public sealed class RealClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
