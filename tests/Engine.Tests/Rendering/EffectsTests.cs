/*
 * Follows short-lived particles and floating words from the call that adds them until their time
 * runs out. A headless host steps its world in sixtieths of a second, so a number of steps stands
 * for an age, and the tests read the live particles and words between steps. The effects belong to
 * a world: they stop with it when it is paused, but must not draw from its shared random
 * generator.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

public class EffectsTests
{
    private static readonly Color[] Red = [new Color(1, 0, 0, 1)];

    [Fact]
    public void Bursts_and_words_live_their_time_and_leave_the_world_s_numbers_alone()
    {
        var host = new HeadlessHost();
        var twin = new HeadlessHost();
        var effects = Effects.Of(host.World);
        Assert.Same(effects, Effects.Of(host.World));
        effects.Burst(Vector3.Zero, Red, 50, 5f, 0.3f, 0.5f);
        effects.Float(new Vector3(0, 1, 0), "+20", Color.White, Color.Black, 2f, 0.8f, new Vector3(0, 2f, 12.5f));
        Assert.Equal(50, effects.Particles.Length);
        Assert.Equal(1, effects.Words.Length);
        host.Step(6);
        // 0.1 s in: the word pops past its full size on its way in.
        Assert.True(effects.Words[0].DrawnSize > 2f);
        host.Step(6);
        // The twin gets 12 steps and the host 50 in all, so the closing comparison also relies on
        // plain steps drawing no random numbers.
        twin.Step(12);
        // 0.2 s in: every piece is still flying, the word has settled at its size and risen.
        Assert.Equal(50, effects.Particles.Length);
        Assert.Equal(2f, effects.Words[0].DrawnSize, 4);
        Assert.True(effects.Words[0].Position.Y > 1.3f);
        // Carried along as it rises, as with something running at 12.5 a second.
        Assert.Equal(12.5f * 0.2f, effects.Words[0].Position.Z, 3);
        // 36 steps make 0.6 s: past the pieces' 0.5 s, but short of the word's 0.8 s, so it is
        // still there and fading.
        host.Step(24);
        Assert.Equal(0, effects.Particles.Length);
        Assert.Equal(1, effects.Words.Length);
        Assert.True(effects.Words[0].Alpha < 1f);
        // 50 steps make about 0.83 s, just past the word's life.
        host.Step(14);
        Assert.Equal(0, effects.Words.Length);
        // The shared generator drew nothing for them: it gives what an untouched twin world gives.
        Assert.Equal(twin.World.Random.Next(), host.World.Random.Next());
    }

    [Fact]
    public void Pieces_bounce_between_floor_and_ceiling_and_a_full_pool_drops_the_newest()
    {
        var host = new HeadlessHost();
        var effects = Effects.Of(host.World);
        // A speed of 20 crosses the 3 units between floor and ceiling many times over. The 2 s
        // life outlasts the 90 steps, or 1.5 s, so the pieces are checked while still flying.
        effects.Burst(new Vector3(0, 1, 0), Red, 200, 20f, 0.3f, 2f, gravity: 2f, floorY: 0f, ceilingY: 3f);
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            foreach (var p in effects.Particles)
            {
                Assert.InRange(p.Position.Y, 0f, 3f);
            }
        }
        effects.Clear();
        effects.Burst(Vector3.Zero, Red, Effects.ParticleCapacity + 10, 1f, 0.3f, 1f);
        Assert.Equal(Effects.ParticleCapacity, effects.Particles.Length);
        for (var i = 0; i < Effects.WordCapacity + 3; i++)
        {
            effects.Float(Vector3.Zero, "x2", Color.White, Color.Black, 1f, 1f, Vector3.Zero);
        }
        Assert.Equal(Effects.WordCapacity, effects.Words.Length);
    }

    [Fact]
    public void A_paused_world_holds_its_effects()
    {
        var host = new HeadlessHost();
        var effects = Effects.Of(host.World);
        effects.Float(Vector3.Zero, "-15", Color.White, Color.Black, 1f, 0.5f, Vector3.UnitY);
        host.World.IsPaused = true;
        // One second is twice the word's life, so it survives only if its age stands still while
        // the world is paused.
        host.Step(60);
        Assert.Equal(1, effects.Words.Length);
        host.World.IsPaused = false;
        host.Step(60);
        Assert.Equal(0, effects.Words.Length);
    }

    [Fact]
    public void Flung_blocks_fly_away_from_the_centre_as_solid_cubes_of_their_size_and_end_in_their_life()
    {
        var host = new HeadlessHost();
        var effects = Effects.Of(host.World);
        var centre = new Vector3(0, 5, 0);
        // The last block starts at the centre itself, where there is no direction to fly away in.
        // It must still be made and counted, but the direction checks below stop before it.
        Vector3[] from = [new(0, 6, 0), new(0, 4, -1), new(0, 5, -2), centre];
        foreach (var at in from)
        {
            effects.Fling(at, centre, Red[0], 0.9f, 8f, 0.6f, gravity: 0f);
        }
        Assert.All(effects.Particles.ToArray(), static p => Assert.True(p.Solid && p.Size == 0.9f));
        host.Step(10);
        var moved = effects.Particles.ToArray();
        Assert.Equal(from.Length, moved.Length);
        // Order is kept while none has ended: each is farther from the centre than it began, on its own side.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(moved[i].Position, centre) > Vector3.Distance(from[i], centre) + 0.5f, $"block {i} at {moved[i].Position}");
            Assert.True(Vector3.Dot(moved[i].Position - from[i], from[i] - centre) > 0, $"block {i} went back");
        }
        Assert.Equal(0.9f, moved[0].DrawnSize);
        // 37 steps in all make about 0.62 s, just past the life of 0.6 s.
        host.Step(27);
        Assert.Equal(0, effects.Particles.Length);
    }
}
