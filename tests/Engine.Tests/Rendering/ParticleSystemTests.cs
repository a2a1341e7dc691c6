/*
 * Moves an emitter 5 along z after it has played and checks where its particles end up: still at
 * the origin in world space, or carried to z = 5 otherwise.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

public class ParticleSystemTests
{
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 5f)]
    public void Particles_stay_behind_a_moving_emitter_in_world_space_and_move_with_it_otherwise(bool worldSpace, float carried)
    {
        var world = new World(new WorldOptions { Seed = 1, BecomesCurrent = false });
        var emitter = world.CreateObject("Pop");
        var fx = emitter.AddComponent<ParticleSystem>();
        fx.WorldSpace = worldSpace;
        // With no speed, only the emitter's move can shift a particle.
        fx.StartSpeed = 0;
        fx.StartLifetime = 10;
        world.Tick(0.1);
        fx.Play();
        world.Tick(0.1);

        emitter.Transform.Position = new Vector3(0, 0, 5);
        world.Tick(0.1);
        world.Tick(0.1);

        Assert.All(fx.Particles, p => Assert.Equal(new Vector3(0, 0, carried), p.Position));
    }
}
