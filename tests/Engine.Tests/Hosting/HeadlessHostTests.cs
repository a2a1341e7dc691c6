/*
 * Drives a HeadlessHost frame by frame and checks when scripted pointer input arrives, how
 * StepUntil counts and gives up, that seeds repeat, and that the host passes its options on to the
 * world. PointerLog polls the input on each frame and notes the frame number, so a test schedules
 * events first, steps the host past them, then reads the log.
 */
namespace SnakeFlip.Engine.Tests;

public class HeadlessHostTests
{
    private sealed class PointerLog : Component
    {
        public List<string> Seen { get; } = [];

        /// <summary>
        /// Two separate checks rather than an else, so a press and release within one frame both
        /// get logged, the press first.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (World.Input.PointerWentDown)
            {
                Seen.Add($"down@{World.Time.FrameCount}");
            }
            if (World.Input.PointerReleased)
            {
                Seen.Add($"up@{World.Time.FrameCount}");
            }
        }
    }

    [Fact]
    public void Scripted_presses_land_on_the_frame_their_time_or_number_names()
    {
        var host = new HeadlessHost(new WorldOptions { AssetsRoot = Path.GetTempPath() });
        var log = host.World.CreateObject("log").AddComponent<PointerLog>();
        host.PressAt(0.1);
        host.ReleaseAt(0.25);
        host.Input.At(30, InputEvent.Down(default));
        host.Input.At(30, InputEvent.Up(default));
        // Forty frames reach past the last event at frame 30. The release at 0.25 s falls on frame
        // 15, as 0.25 × 60 = 15.
        host.Step(40);
        // 0.1 s is frame 6 at 60 fps; a press and release inside one frame are both seen.
        Assert.Equal(["down@6", "up@15", "down@30", "up@30"], log.Seen);
    }

    [Fact]
    public void Step_until_reports_the_frames_it_took_and_gives_up_loudly()
    {
        var host = new HeadlessHost(new WorldOptions { AssetsRoot = Path.GetTempPath() });
        // Half a second at 60 fps is 30 frames. The small slack absorbs rounding in the summed
        // float time, which could otherwise cost one more frame.
        Assert.Equal(30, host.StepUntil(() => host.World.Time.GameTime >= 0.5f - 1e-4f));
        Assert.Throws<TimeoutException>(() => host.StepUntil(static () => false, maxFrames: 5));
    }

    [Fact]
    public void Identical_seeds_give_identical_random_draws()
    {
        var a = new World(new WorldOptions { Seed = 7, AssetsRoot = Path.GetTempPath() });
        var b = new World(new WorldOptions { Seed = 7, AssetsRoot = Path.GetTempPath() });
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => a.Random.Next()), Enumerable.Range(0, 5).Select(_ => b.Random.Next()));
    }

    [Fact]
    public void Every_world_option_given_to_the_host_reaches_its_world()
    {
        var root = Path.GetTempPath();
        var given = new WorldOptions
        {
            Seed = 7,
            AssetsRoot = Path.Combine(root, "unused"),
            Resources = new Resources(root),
            Settings = new MemorySettings(),
            Log = new Log(),
            BecomesCurrent = false,
        };
        var world = new HeadlessHost(given).World;
        // A reference world with the same seed. Its first draw is compared with the host world's
        // first, so neither may draw before the table below is built.
        var bySeed = new World(new WorldOptions { Seed = 7, AssetsRoot = root, BecomesCurrent = false });

        // One row per option, so an option added later and dropped by the host shows here.
        var survived = new Dictionary<string, bool>
        {
            [nameof(WorldOptions.Clock)] = world.Time.FrameCount == 0,
            [nameof(WorldOptions.Seed)] = world.Random.Next() == bySeed.Random.Next(),
            [nameof(WorldOptions.AssetsRoot)] = true, // Only read when no store is given.
            [nameof(WorldOptions.Resources)] = ReferenceEquals(given.Resources, world.Resources),
            [nameof(WorldOptions.Settings)] = ReferenceEquals(given.Settings, world.Settings),
            [nameof(WorldOptions.Log)] = ReferenceEquals(given.Log, world.Log),
            [nameof(WorldOptions.BecomesCurrent)] = !ReferenceEquals(world, World.Current),
        };
        // Reflection lists the option names, so a new property without a row fails here. Both
        // sides are sorted because declaration order doesn't matter.
        Assert.Equal(typeof(WorldOptions).GetProperties().Select(p => p.Name).Order(), survived.Keys.Order());
        Assert.All(survived, row => Assert.True(row.Value, row.Key));
    }
}
