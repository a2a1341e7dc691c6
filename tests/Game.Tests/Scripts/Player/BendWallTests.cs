using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game.Tests;

/// <summary>Bend walls through the real contacts, one physics step per frame.</summary>
public class BendWallTests
{
    /// <summary>A run on the floor with a wall needing <paramref name="label"/> just ahead, stepped until the bend begins.</summary>
    private static (TrackRun Run, SceneObject Wall) Pushing(string label, bool waitForBend = true)
    {
        var t = new TrackRun(frameDelta: 0.02);
        t.Host.StepSeconds(0.7);
        var wall = t.Spawn("BendWall", new(0, 8, t.Head.Z + 6));
        GateTests.Label(t, wall, label);
        if (waitForBend)
        {
            t.Host.StepUntil(() => t.Collecter.bending, 100);
        }
        else
        {
            t.Host.StepSeconds(1);
        }
        return (t, wall);
    }

    [Fact]
    public void A_wall_needing_10_against_height_3_bends_shakes_counts_down_spends_three_rows_and_one_node_and_breaks()
    {
        var (t, wall) = Pushing("10");
        // Runs after the player's own step hook, before the physics step.
        var thrown = new Dictionary<SceneObject, (float Y, System.Numerics.Vector3 V)>();
        var thrownHead = 0f;
        t.World.CreateObject("Probe").AddComponent<StepProbe>().Step = () =>
        {
            foreach (var c in wall.Transform.Children)
            {
                if (c.SceneObject.GetComponent<RigidBody>() is { } b && !thrown.ContainsKey(c.SceneObject))
                {
                    thrown[c.SceneObject] = (c.Position.Y, b.Velocity);
                    thrownHead = t.Head.Y;
                }
            }
        };
        var bender = t.Collecter.Bender!;
        var label = wall.Transform.Find("text")!.SceneObject.GetComponent<TextLabel3D>()!;
        var z0 = wall.Transform.Position.Z;
        var nodes = t.Active;
        var played = t.Run.Played.Count;
        var f = 0f;
        var spent = new List<(int Step, int Nodes)>();
        for (var k = 1; k <= 65; k++)
        {
            t.Host.Step();
            f = f + (f / 150f) + 0.015f;
            var progress = f * 10 / 1.2f;
            if (k < 65)
            {
                Assert.Equal(f, bender.BendFactor);
                Assert.True(t.Collecter.bending);
                Assert.Equal(k >= 46, t.Collecter.IsShaking);
                Assert.Equal(k >= 46, Tweens.IsPlaying(wall.Transform));
                Assert.Equal(1 + (0.0075f * k), wall.Transform.LocalScale.Y, 4);
                Assert.Equal(Math.Max(1, 10 - (int)progress).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
                if (k < 46)
                {
                    // Until the shake starts the wall moves exactly 0.05 a step.
                    Assert.Equal(z0 + (0.05f * k), wall.Transform.Position.Z, 3);
                }
            }
            if (t.Active != nodes)
            {
                spent.Add((k, nodes - t.Active));
                nodes = t.Active;
            }
        }
        // The factor passes 0.8 after 46 steps and 1.2 after 65: then the wall breaks.
        Assert.True(f > 1.2f);
        Assert.False(t.Collecter.bending);
        Assert.False(t.Collecter.IsShaking);
        Assert.True(t.Collecter.IgnoreBending);
        // The break ends the shake, though its 2 s are not over.
        Assert.False(Tweens.IsPlaying(wall.Transform));
        // Rows of 3 as the progress passes 3, 6 and 9, and what is left (1) at the break: 10 in all.
        Assert.Equal([3, 3, 3, 1], spent.Select(static s => s.Nodes));
        Assert.Equal(65, spent[^1].Step);
        Assert.Equal(["Pop", "Pop", "Pop", "Pop", "WallBreak"], t.Run.Played.Skip(played).Where(static s => s is "Pop" or "WallBreak"));

        // The pieces: untagged, with bodies, new sizes, thrown back the harder the farther from the head's height.
        var pieces = wall.Transform.Children.Select(static c => c.SceneObject).Where(static o => o.Name.StartsWith("Piece", StringComparison.Ordinal)).ToList();
        Assert.Equal(8, pieces.Count);
        foreach (var p in pieces)
        {
            Assert.Equal(SceneObject.Untagged, p.Tag);
            var s = p.Transform.LocalScale;
            Assert.InRange(s.X, 1.5f, 5.5f);
            Assert.InRange(s.Y, 0.25f, 0.75f);
            Assert.InRange(s.Z, 0.25f, 0.75f);
            // As the break left it, before the physics step: the pieces meet each other and the track after that.
            var (y, v) = thrown[p];
            Assert.Equal(-4.5f * MathF.Abs(y - thrownHead), v.Z, 3);
            Assert.Equal(0, v.X);
        }
        Assert.Equal(8, pieces.Select(static p => p.Transform.LocalScale.X).Distinct().Count());
        // What is seen instead: the shards fly unseen, and many blocks in the wall's colour burst ahead of the snake and
        // stay between floor and ceiling, never falling back through it.
        Assert.All(pieces, static p => Assert.False(p.GetComponent<MeshRenderer>()!.Visible));
        var effects = Effects.Of(t.World);
        var wallColor = pieces[0].GetComponent<MeshRenderer>()!.SharedMaterial!.Color.WithAlpha(1);
        Assert.True(effects.Particles.Length >= 100, $"{effects.Particles.Length} blocks");
        Assert.All(effects.Particles.ToArray(), p => Assert.Equal(wallColor, p.Color));
        // 0.4 s of their flight, taken out of the cooldown's wait below.
        const int flight = 20;
        for (var i = 0; i < flight; i++)
        {
            t.Host.Step();
            var head = t.Head.Z;
            Assert.All(effects.Particles.ToArray(), p => Assert.True(p.Position.Z > head && p.Position.Y is >= 0.35f and <= 15.65f, $"block at {p.Position}, head at z {head}"));
        }
        t.Host.Step();
        Assert.Null(wall.Transform.Find("text"));
        Assert.Null(wall.Transform.Find("Bend"));

        // The cooldown lasts 0.5 s; the wall is gone 2 s after the break.
        t.Host.StepSeconds(0.46 - (flight * 0.02));
        Assert.True(t.Collecter.IgnoreBending);
        t.Host.StepSeconds(0.06);
        Assert.False(t.Collecter.IgnoreBending);
        t.Host.StepSeconds(1.5);
        Assert.True(wall.IsDestroyed);
        Assert.Equal(SceneState.InGame, t.Session.state);
    }

    [Fact]
    public void A_wall_that_starts_bent_counts_its_label_down_from_the_full_need_and_takes_exactly_that()
    {
        var t = new TrackRun(frameDelta: 0.02);
        t.Host.StepSeconds(0.7);
        var wall = t.Spawn("BendWall", new(0, 8, t.Head.Z + 6));
        GateTests.Label(t, wall, "10");
        wall.Transform.Find("Bend")!.SceneObject.GetComponent<MeshBender>()!.BendFactor = 0.4f;
        var label = wall.Transform.Find("text")!.SceneObject.GetComponent<TextLabel3D>()!;
        var nodes = t.Active;
        t.Host.StepUntil(() => t.Collecter.bending, 100);
        var before = t.Active;
        Assert.Equal(nodes, before);
        var shown = new List<int>();
        t.Host.StepUntil(() =>
        {
            if (SceneObject.Exists(label.SceneObject))
            {
                shown.Add(int.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture));
            }
            return !t.Collecter.bending;
        }, 200);

        // The count runs down from the whole need to 1, never jumping ahead for the part of the bend already made.
        Assert.Equal(10, shown[0]);
        Assert.Equal(1, shown[^1]);
        Assert.Equal(shown.OrderDescending(), shown);
        Assert.Equal(10, before - t.Active);
    }

    [Fact]
    public void A_snake_too_short_to_pay_dies_and_the_bend_stops()
    {
        var (t, _) = Pushing("300");
        t.Host.StepSeconds(2);
        Assert.Equal(SceneState.DeadStage, t.Session.state);
        Assert.False(t.Collecter.bending);
    }

    [Fact]
    public void A_death_in_the_middle_of_a_bend_stops_the_wall_where_it_stands()
    {
        var (t, wall) = Pushing("30");
        t.Host.Step(10);
        var bender = t.Collecter.Bender!;
        var label = wall.Transform.Find("text")!.SceneObject.GetComponent<TextLabel3D>()!;
        t.Session.Die();
        var (factor, text, nodes, scale) = (bender.BendFactor, label.Text, t.Active, wall.Transform.LocalScale);

        t.Host.StepSeconds(1);

        Assert.Equal(SceneState.DeadStage, t.Session.state);
        Assert.Equal((factor, text, nodes, scale), (bender.BendFactor, label.Text, t.Active, wall.Transform.LocalScale));
    }

    [Fact]
    public void A_label_that_is_no_number_starts_no_bend_and_the_game_goes_on()
    {
        var (t, _) = Pushing("ten", waitForBend: false);
        Assert.False(t.Collecter.bending);
        Assert.Equal(1, t.World.Faults.Count);
        Assert.Equal(SceneState.InGame, t.Session.state);
        Assert.Equal(99, t.Active);
    }

    [Fact]
    public void A_wall_met_within_half_a_second_of_a_break_is_ignored()
    {
        var (t, first) = Pushing("3");
        var second = t.Spawn("BendWall", new(0, 8, first.Transform.Position.Z + 7));
        GateTests.Label(t, second, "3");
        t.Host.StepUntil(() => !t.Collecter.bending, 100);
        t.Host.StepSeconds(1.5);
        // Held by the second wall, which never bends.
        Assert.False(t.Collecter.bending);
        Assert.True(t.Head.Z < second.Transform.Position.Z);
        Assert.Equal(0, second.Transform.Find("Bend")!.SceneObject.GetComponent<MeshBender>()!.BendFactor);
    }

    [Fact]
    public void A_bend_running_at_the_win_goes_on_spending_nodes()
    {
        var (t, _) = Pushing("30");
        t.Host.Step(10);
        t.Session.RunWinStage();
        var before = t.Active;
        t.Host.Step(20);
        Assert.Equal(SceneState.WinStage, t.Session.state);
        Assert.True(t.Collecter.bending);
        Assert.True(t.Active < before, "rows are still spent after the win");
    }
}
