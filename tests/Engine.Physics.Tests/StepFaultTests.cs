using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

/// <summary>A physics step that fails stays inside the world's faults: logged once, and the frames and the rest of the physics go on.</summary>
public class StepFaultTests
{
    private sealed class Fixture
    {
        public Fixture()
        {
            Scene = new Scene();
            Scene.World.Log.Sink = (level, line) =>
            {
                if (level == LogLevel.Error)
                {
                    Errors.Add(line);
                }
            };
            Scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            Faller = Scene.Ball("Faller", new Vector3(10, 5, 0), 0.5f);
            Heard = Faller.AddComponent<ContactLog>();
        }

        public Scene Scene { get; }

        public List<string> Errors { get; } = [];

        /// <summary>A ball away from the trouble, dropped onto the floor: it must still fall and land once.</summary>
        public SceneObject Faller { get; }

        public ContactLog Heard { get; }
    }

    public static TheoryData<string> BrokenBodies => ["velocity", "position"];

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public void A_body_sent_to_a_non_finite_place_is_reported_once_and_the_rest_goes_on(string how)
    {
        var f = new Fixture();
        var ball = f.Scene.Ball("Broken", new Vector3(-10, 2, 0), 0.5f);
        f.Scene.Steps(2);
        if (how == "velocity")
        {
            ball.GetComponent<RigidBody>()!.Velocity = new Vector3(float.NaN, 0, 0);
        }
        else
        {
            ball.Transform.Position = new Vector3(0, float.PositiveInfinity, 0);
        }

        for (var i = 0; i < 100; i++)
        {
            f.Scene.Steps(1);
            if (how == "velocity")
            {
                // Stopped where it was and left to fall from there, instead of carrying the value into its transform.
                var p = ball.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"step {i}: {p}");
            }
        }

        // Logged once for each part that failed (the body, and its collider when the transform itself went wrong), then only counted.
        Assert.InRange(f.Errors.Count, 1, 2);
        Assert.All(f.Errors, e => Assert.Contains("'Broken'", e, StringComparison.Ordinal));
        Assert.True(f.Scene.World.Faults.Count > f.Errors.Count || how == "velocity");
        if (how == "velocity")
        {
            Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
        }
        Assert.InRange(f.Faller.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Equal(["hit:Floor"], f.Heard.Lines);
    }

    [Fact]
    public void A_solver_step_that_throws_moves_nothing_ends_nothing_and_the_next_steps_go_on()
    {
        var f = new Fixture();
        var resting = f.Scene.Ball("Resting", new Vector3(-10, 0.5f, 0), 0.5f);
        var restingLog = resting.AddComponent<ContactLog>();
        f.Scene.Steps(10);
        Assert.Equal(["hit:Floor"], restingLog.Lines);

        // A layer index the matrix does not hold: the solver's pair filter throws on the first pair the ball makes.
        var bad = f.Scene.Ball("Bad", new Vector3(0, 0.4f, 5), 0.5f).GetComponent<Collider>()!;
        var layer = bad.LayerIndex;
        bad.LayerIndex = CollisionLayers.MaxLayers + 5;
        // The pair shows up within a step or two of the ball joining; the step it throws in moves nothing.
        var fallerAt = f.Faller.Transform.Position;
        for (var i = 0; i < 5 && f.Scene.World.Faults.Count == 0; i++)
        {
            fallerAt = f.Faller.Transform.Position;
            f.Scene.Steps(1);
        }

        Assert.Equal(1, f.Scene.World.Faults.Count);
        Assert.Single(f.Errors);
        Assert.Contains("PhysicsWorld.Step", f.Errors[0], StringComparison.Ordinal);
        Assert.Equal(fallerAt, f.Faller.Transform.Position);

        bad.LayerIndex = layer;
        f.Scene.Steps(100);

        Assert.Equal(1, f.Scene.World.Faults.Count);
        Assert.InRange(f.Faller.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Equal(["hit:Floor"], f.Heard.Lines);
        // The open contact neither ended nor began again across the failed steps.
        Assert.Equal(["hit:Floor"], restingLog.Lines);
    }
}
