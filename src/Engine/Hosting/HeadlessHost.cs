using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// The real frame loop with no window: a manual clock advanced by a fixed delta per frame and scripted input.
/// Frames run as fast as the machine allows, and identical scripts give identical runs.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(WorldOptions? options = null, double frameDelta = 1.0 / 60.0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameDelta);
        FrameDelta = frameDelta;
        Clock = new ManualClock();
        var o = options ?? new WorldOptions();
        // A copy keeps every option the caller gave; only the clock and a missing seed are the host's own.
        World = new World(o with { Clock = Clock, Seed = o.Seed ?? 12345 });
        Input = new ScriptedInput(() => World.Time.FrameCount);
        World.Input.Source = Input;
        // Headless frames are exact; the target rate is only recorded.
        World.Time.VSync = false;
    }

    public World World { get; }

    public ManualClock Clock { get; }

    public ScriptedInput Input { get; }

    public double FrameDelta { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameDelta);
            World.Tick();
        }
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); returns the frames run, or throws after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            Step();
            if (condition())
            {
                return i;
            }
        }
        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    /// <summary>Runs frames for at least this much game time.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling((seconds / FrameDelta) - 1e-9));

    /// <summary>The number of the first frame whose game time reaches <paramref name="seconds"/> (frames count from 1).</summary>
    public int FrameAt(double seconds) => Math.Max(1, (int)Math.Ceiling((seconds / FrameDelta) - 1e-9));

    /// <summary>Queues a press for the first frame at or past <paramref name="seconds"/> of game time.</summary>
    public void PressAt(double seconds, Vector2? at = null) => Input.At(FrameAt(seconds), InputEvent.Down(at ?? Input.DefaultPosition));

    /// <summary>Queues a release for the first frame at or past <paramref name="seconds"/> of game time.</summary>
    public void ReleaseAt(double seconds, Vector2? at = null) => Input.At(FrameAt(seconds), InputEvent.Up(at ?? Input.DefaultPosition));

    public void Press(Vector2? at = null) => Input.Press(at);

    public void Release(Vector2? at = null) => Input.Release(at);

    /// <summary>A press in one frame and its release in the next.</summary>
    public void Tap(Vector2? at = null)
    {
        Press(at);
        Step();
        Release(at);
        Step();
    }
}
