namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>The overlay's frame rate: a figure from the second frame on, following the last second.</summary>
public sealed class FrameRateMeterTests
{
    // Frames at a rate for a time, one run after another; the figure read after the last frame (null: none yet).
    public static TheoryData<string, (double Hz, double Seconds)[], double?> Cases => new()
    {
        { "no frame", [], null },
        { "one frame", [(60, 0.001)], null },
        { "the first two frames", [(60, 1.5 / 60)], 60 },
        { "a fifth of the first second", [(60, 0.2)], 60 },
        { "slower frames after a long fast run", [(60, 3), (30, 1.5)], 30 },
        { "more frames in a second than the ring holds", [(1000, 2)], 1000 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_figure_is_the_rate_of_the_frames_of_the_last_second(string name, (double Hz, double Seconds)[] runs, double? expected)
    {
        var meter = new FrameRateMeter();
        var now = 10.0;
        var first = true;
        foreach (var (hz, seconds) in runs)
        {
            for (var t = 0.0; t < seconds; t += 1 / hz)
            {
                if (!first)
                {
                    now += 1 / hz;
                }
                first = false;
                meter.Count(now);
            }
        }
        var read = meter.TryRead(out var fps);
        Assert.True(read == expected.HasValue, name);
        if (expected is { } e)
        {
            Assert.Equal(e, fps, e * 0.01);
        }
    }
}
