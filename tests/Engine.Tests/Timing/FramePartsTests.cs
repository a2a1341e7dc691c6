namespace SnakeFlip.Engine.Tests;

/// <summary>A frame's time put into the part of the frame loop that spent it, and the medians read back from their line.</summary>
public sealed class FramePartsTests
{
    // Each hook spends a known time on the parts clock: a part's figure names the hooks that ran in it.
    private sealed class Spender : Component
    {
        public ManualClock Clock = null!;

        protected internal override void OnStep() => Clock.Advance(0.003);

        protected internal override void OnFrame() => Clock.Advance(0.005);

        protected internal override void OnAfterFrame() => Clock.Advance(0.007);
    }

    [Theory]
    [InlineData(0.01, 0)]
    [InlineData(0.02, 1)]
    [InlineData(0.05, 2)]
    public void Each_hook_counts_in_its_own_part_of_the_frame(double delta, int steps)
    {
        var world = new World();
        var clock = new ManualClock();
        world.CreateObject("Spender").AddComponent<Spender>().Clock = clock;
        world.Tick(0.001);
        world.PartsClock = clock;
        // Fixed steps of 0.02 s: the accumulator decides how many this frame takes.
        world.Tick(delta);

        var parts = world.LastFrameParts;
        Assert.Equal(steps, parts.StepCount);
        Assert.Equal(0.003 * steps, parts.Steps, 9);
        Assert.Equal(0.005, parts.Frame, 9);
        Assert.Equal(0.007, parts.AfterFrame, 9);
        Assert.Equal(0, parts.Updates + parts.Rest, 9);
        Assert.Equal(0.012 + (0.003 * steps), parts.Total, 9);
    }

    [Fact]
    public void Without_a_parts_clock_nothing_is_recorded()
    {
        var world = new World();
        world.CreateObject("Spender").AddComponent<Spender>().Clock = new ManualClock();
        world.Tick(0.05);

        Assert.Equal(default, world.LastFrameParts);
    }

    [Fact]
    public void Medians_leave_out_the_odd_heavy_frame_count_steps_per_step_and_read_back_from_their_line()
    {
        FrameParts[] frames =
        [
            new(Steps: 0.002, StepCount: 1, Frame: 0.001, Updates: 0, AfterFrame: 0, Rest: 0),
            new(Steps: 0, StepCount: 0, Frame: 0.001, Updates: 0, AfterFrame: 0, Rest: 0),
            // Two steps in one frame: 2 ms each.
            new(Steps: 0.004, StepCount: 2, Frame: 0.001, Updates: 0, AfterFrame: 0, Rest: 0),
            // A gate's frame.
            new(Steps: 0.002, StepCount: 1, Frame: 0.200, Updates: 0.05, AfterFrame: 0, Rest: 0),
            new(Steps: 0.002, StepCount: 1, Frame: 0.001, Updates: 0, AfterFrame: 0, Rest: 0),
        ];

        var medians = FramePartsMedians.Of(frames);

        Assert.Equal(5, medians.Frames);
        Assert.Equal(3.0, medians.Frame, 9);
        Assert.Equal(2.0, medians.Step, 9);
        Assert.Equal(1.0, medians.StepsPerFrame, 9);
        Assert.Equal(1.0, medians.PerFrame, 9);
        Assert.Equal(0, medians.Updates, 9);
        Assert.True(FramePartsMedians.TryParse("bench: simulation " + medians, out var back));
        Assert.Equal(medians, back);
        Assert.False(FramePartsMedians.TryParse("bench: 480 frames in 8.00 s = 60.0 fps", out _));
    }
}
