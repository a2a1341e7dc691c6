using System.Globalization;
using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;

namespace SnakeFlip.Game.Tests;

/// <summary>Every gap of every level ends a run that leaves through it at once: no roof to run on, no sky to drift in.</summary>
public class OffTrackTests
{
    /// <summary>From the head passing a gap's edge to the death, at most.</summary>
    private const double Allowed = 0.5;

    // The snake rests on a lane with its head this far from the surface (its colliders reach 1.3 above and below).
    private const float HeadClearance = 1.3f;

    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_snake_riding_into_any_gap_dies_within_half_a_second_of_its_lane_ending(int level)
    {
        var gaps = GapsOf(level);
        Assert.NotEmpty(gaps);
        foreach (var (ceiling, from, _) in gaps)
        {
            var (died, after, y) = RideInto(level, ceiling, from);
            var lane = ceiling ? "ceiling" : "floor";
            var where = $"level {level}, the {lane} gap at z {from.ToString(CultureInfo.InvariantCulture)}";
            Assert.True(died, $"{where}: the snake was still alive 3 s after reaching it");
            Assert.True(after is >= 0 and <= Allowed, $"{where}: died {after:0.00} s after its lane ended");
            // Out of its lane when it died: the block past the gap took it, not something on the lane.
            Assert.True(ceiling ? y > 16 - HeadClearance : y < HeadClearance, $"{where}: died with its head at y {y:0.00}, still in the lane");
        }
    }

    // Starts a run of the level, sets the snake down on the lane a few units before the gap and lets it ride on.
    private static (bool Died, double After, float Y) RideInto(int level, bool ceiling, float gapStart)
    {
        var settings = new MemorySettings();
        settings.SetInt(PlayerPreferences.LEVEL, level);
        var run = new GameRun(settings, seed: 1);
        run.SettleMainMenu();
        var host = run.Host;
        // Held, the start press flips nothing; letting go sends the snake up.
        host.Press();
        host.Step();
        if (ceiling)
        {
            host.Release();
            host.Step();
        }
        var snake = run.Session.movement!;
        // The body moves with the head, or its nodes would cross whatever lies between on their way.
        var shift = new Vector3(0, ceiling ? 16 - HeadClearance : HeadClearance, gapStart - 4) - snake.Transform.Position;
        snake.Transform.Position += shift;
        foreach (var node in snake.snakeNodes)
        {
            node.Transform.Position += shift;
        }
        var body = snake.SceneObject.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(0, 0, body.Velocity.Z);
        double? reached = null;
        for (var frame = 0; frame < 180 && run.Session.state == SceneState.InGame; frame++)
        {
            host.Step();
            if (reached is null && snake.Transform.Position.Z >= gapStart)
            {
                reached = host.World.Time.GameTimeAsDouble;
            }
        }
        var died = run.Session.state == SceneState.DeadStage;
        return (died, host.World.Time.GameTimeAsDouble - (reached ?? double.NaN), snake.Transform.Position.Y);
    }

    private static List<(bool Ceiling, float From, float To)> GapsOf(int level)
    {
        GameBoot.RegisterTypes();
        var world = new World(new WorldOptions { AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"), Seed = 1 });
        GameLayers.Apply(PhysicsWorld.Of(world).Layers);
        return LevelValidator.Gaps(world.Instantiate(world.Resources.Load<Template>("Prefabs/Levels/Level" + level.ToString(CultureInfo.InvariantCulture))));
    }
}
