namespace SnakeFlip.Engine.Tests;

/// <summary>Frame and step deltas and counters under a time scale.</summary>
public sealed class TimeTests
{
    private sealed class StepReader : Component
    {
        public List<float> StepDeltas = [];

        public List<float> FrameDeltas = [];

        protected internal override void OnStep() => StepDeltas.Add(World.Time.DeltaTime);

        protected internal override void OnFrame() => FrameDeltas.Add(World.Time.DeltaTime);
    }

    public static TheoryData<float, double, int, int> Scales => new()
    {
        // time scale, frame length, frames => fixed steps taken
        { 1f, 1.0 / 60, 60, 50 },
        { 0.5f, 1.0 / 60, 60, 25 },
        { 2f, 1.0 / 60, 60, 100 },
        { 0f, 1.0 / 60, 60, 0 },
        // Capped frames: five steps each at a time scale of 1, none dropped.
        { 1f, 0.5, 10, 50 },
        // Twice as fast, capped frames ask for ten steps each: the default cap keeps five and drops the rest.
        { 2f, 0.5, 10, 50 },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void Frame_and_step_deltas_follow_the_time_scale_and_the_counters_count(float scale, double frame, int frames, int steps)
    {
        var world = new World();
        world.Time.TimeScale = scale;
        var reader = world.CreateObject("Reader").AddComponent<StepReader>();
        for (var i = 0; i < frames; i++)
        {
            world.Tick(frame);
        }

        var capped = Math.Min(frame, world.Time.MaxDeltaTime);
        Assert.Equal(frames, world.Time.FrameCount);
        Assert.Equal(steps, world.Time.StepCount);
        Assert.Equal(steps, reader.StepDeltas.Count);
        Assert.All(reader.StepDeltas, static d => Assert.Equal(0.02f, d));
        Assert.All(reader.FrameDeltas, d => Assert.Equal((float)(capped * scale), d, 6));
        Assert.Equal((float)capped, world.Time.UnscaledDeltaTime, 6);
        Assert.Equal(frames * capped * scale, world.Time.GameTimeAsDouble, 9);
        Assert.Equal(frames * capped, world.Time.RealTimeAsDouble, 9);
        Assert.Equal(steps * 0.02, world.Time.StepTime, 9);
        Assert.False(world.Time.IsInStep);
    }
}
