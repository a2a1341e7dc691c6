/*
 * Checks that a ball driven by Runner keeps its speed and height along a floor, crosses to the
 * ceiling after a flip and runs there the same way. Track builds the scene, and the test runs once
 * with continuous collision and once without.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

public class RunnerTests
{
    private static (Scene Scene, SceneObject Ball, Runner Runner) Track(bool continuous)
    {
        var s = new Scene();
        // The floor's top is at y = 0 and the ceiling's underside at y = 10, so a ball of radius
        // 0.5 rests at 0.5 or 9.5. Both reach z = 220, well past the 75 units covered in 300
        // steps.
        s.Box("Floor", new Vector3(0, -0.5f, 100), new Vector3(6, 1, 240), friction: 0);
        s.Box("Ceiling", new Vector3(0, 10.5f, 100), new Vector3(6, 1, 240), friction: 0);
        var ball = s.Ball("Head", new Vector3(0, 3, 0), 0.5f, b =>
        {
            b.UseGravity = false;
            b.Friction = 0;
            b.Locks = AxisLocks.RotationAndPositionX;
            b.ContinuousCollision = continuous;
        });
        var runner = ball.AddComponent<Runner>();
        return (s, ball, runner);
    }

    public static TheoryData<bool> Sweeps => new() { false, true };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Runs_on_the_floor_flips_and_runs_on_the_ceiling(bool continuous)
    {
        var (s, ball, runner) = Track(continuous);
        s.Steps(100);
        var onFloor = ball.Transform.Position;
        Assert.InRange(onFloor.Y, 0.45f, 0.56f);
        Assert.Equal(12.5f, runner.Body.Velocity.Z, 3);
        s.Steps(50);
        // Constant speed along the floor: no friction loss, no bumps.
        Assert.Equal(onFloor.Z + (50 * 0.02f * 12.5f), ball.Transform.Position.Z, 1);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.56f);

        runner.Flip();
        s.Steps(100);
        var onCeiling = ball.Transform.Position;
        Assert.InRange(onCeiling.Y, 9.44f, 9.55f);
        s.Steps(50);
        Assert.Equal(onCeiling.Z + (50 * 0.02f * 12.5f), ball.Transform.Position.Z, 1);
        Assert.Equal(0f, ball.Transform.Position.X, 3);
    }
}
