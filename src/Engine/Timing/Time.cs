namespace SnakeFlip.Engine;

/// <summary>
/// The world's clocks. Game time is scaled by <see cref="TimeScale"/> (the game never changes it); real time is not.
/// During fixed steps <see cref="DeltaTime"/> reads the fixed step, as per-step code expects.
/// </summary>
public sealed class Time
{
    /// <summary>Length of one physics step in game seconds (kept as a double so 0.02 s steps land on exact times).</summary>
    public double FixedStep { get; set; } = 0.02;

    /// <summary><see cref="FixedStep"/> as a float, for per-step arithmetic.</summary>
    public float FixedDeltaTime => (float)FixedStep;

    /// <summary>A frame longer than this (a stall, a debugger) counts as this long, so the game never leaps.</summary>
    public double MaxDeltaTime { get; set; } = 0.1;

    /// <summary>Caps the fixed steps per frame; leftover time is dropped so a slow frame cannot snowball.</summary>
    /// <remarks>
    /// The default is one capped frame's worth of steps (<see cref="MaxDeltaTime"/> / <see cref="FixedStep"/> = 5), so
    /// at a time scale of 1 the frame cap already keeps within it and no step is ever dropped; it binds when game
    /// time runs faster than real time, where a slow frame would otherwise ask for ever more steps.
    /// </remarks>
    public int MaxStepsPerFrame { get; set; } = 5;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the host waits for the display's refresh.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Scaled, capped duration of this frame (the fixed step while stepping).</summary>
    public float DeltaTime => IsInStep ? FixedDeltaTime : FrameDelta;

    /// <summary>Scaled, capped duration of this frame.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Unscaled duration of this frame, capped like <see cref="FrameDelta"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float GameTime => (float)GameTimeAsDouble;

    public float RealTime => (float)RealTimeAsDouble;

    public double GameTimeAsDouble { get; private set; }

    public double RealTimeAsDouble { get; private set; }

    /// <summary>Game time of fixed steps: advances by <see cref="FixedStep"/> per step.</summary>
    public double StepTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public long StepCount { get; private set; }

    public bool IsInStep { get; private set; }

    internal double Accumulator { get; private set; }

    internal void BeginFrame(double realDelta)
    {
        FrameCount++;
        var capped = Math.Min(Math.Max(realDelta, 0), MaxDeltaTime);
        UnscaledDeltaTime = (float)capped;
        FrameDelta = (float)(capped * TimeScale);
        RealTimeAsDouble += capped;
        // Game time moves at the frame's start, so everything in the frame (steps included) sees the same "now".
        GameTimeAsDouble += capped * TimeScale;
        Accumulator += capped * TimeScale;
    }

    /// <summary>A frame of a paused world: real time moves, game time and the step accumulator do not.</summary>
    internal void BeginPausedFrame(double realDelta)
    {
        FrameCount++;
        var capped = Math.Min(Math.Max(realDelta, 0), MaxDeltaTime);
        UnscaledDeltaTime = (float)capped;
        FrameDelta = 0;
        RealTimeAsDouble += capped;
    }

    /// <summary>Share of a fixed step the accumulator holds after this frame's steps, 0 to 1: how far the frame lies past the last step.</summary>
    public float StepFraction => (float)Math.Clamp(Accumulator / FixedStep, 0, 1);

    /// <summary>Consumes one fixed step from the accumulator if there is one.</summary>
    internal bool TryBeginStep(int stepsSoFar)
    {
        // Float slack: 0.02 s frames must give exactly one step each, not zero or two.
        if (Accumulator + 1e-9 < FixedStep)
        {
            return false;
        }
        if (stepsSoFar >= MaxStepsPerFrame)
        {
            Accumulator = 0;
            return false;
        }
        Accumulator -= FixedStep;
        if (Accumulator < 0)
        {
            Accumulator = 0;
        }
        StepTime += FixedStep;
        IsInStep = true;
        StepCount++;
        return true;
    }

    internal void EndStep() => IsInStep = false;
}
