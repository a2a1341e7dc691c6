using System.Numerics;
using SnakeFlip.Engine;
using static SnakeFlip.Game.Multiplier;

namespace SnakeFlip.Game.Tests;

/// <summary>Gates through the real contacts: their operations on the snake, their looks, and the z filter.</summary>
public class GateTests
{
    public static TheoryData<MultiplyTypes, int, int, int, string> FromTheStartingSnake() => new()
    {
        // kind, operand, height after, nodes after the clean-up, sound
        { MultiplyTypes.Divide, 2, 2, 49, "WallBad" },
        { MultiplyTypes.Multiply, 2, 4, 198, "WallGood" },
        { MultiplyTypes.Multiply, 3, 4, 297, "WallGood" },
        { MultiplyTypes.Subtract, 10, 3, 89, "WallBad" },
        { MultiplyTypes.Add, 10, 3, 109, "WallGood" },
        { MultiplyTypes.Divide, 1, 2, 99, "WallBad" },
        { MultiplyTypes.Multiply, 1, 4, 99, "WallGood" },
    };

    [Theory]
    [MemberData(nameof(FromTheStartingSnake))]
    public void A_gate_plays_its_sound_sets_the_height_and_changes_the_nodes(MultiplyTypes kind, int by, int height, int nodes, string sound)
    {
        var t = new TrackRun();
        t.Host.StepSeconds(0.6);
        var gate = t.Gate(kind, by);
        var played = t.Run.Played.Count;
        t.RunPast(gate.Transform.Position.Z + 1);

        Assert.Equal(height, t.Snake.snakeHeight);
        Assert.Equal([sound], t.Run.Played.Skip(played).Where(static s => s.StartsWith("Wall", StringComparison.Ordinal)));
        // Shortened nodes leave the list at the clean-up, 1 s and a bit later.
        t.Host.StepSeconds(2.5);
        Assert.Equal(nodes, t.Snake.snakeNodes.Count);
        Assert.Equal(nodes, t.Active);
        // A fault inside the contact is caught and reported, not thrown: the count alone can hide one.
        Assert.Equal(0, t.World.Faults.Count);
    }

    [Fact]
    public void A_huge_subtraction_empties_the_list_as_soon_as_a_whole_snakes_would()
    {
        var t = new TrackRun();
        t.Host.StepSeconds(0.6);
        var gate = t.Gate(MultiplyTypes.Subtract, int.MaxValue);
        t.RunPast(gate.Transform.Position.Z + 1);
        t.Host.StepSeconds(3);
        Assert.Empty(t.Snake.snakeNodes);
    }

    [Theory]
    [InlineData(MultiplyTypes.Add, 20, "+20")]
    [InlineData(MultiplyTypes.Multiply, 2, "x2")]
    [InlineData(MultiplyTypes.Subtract, 15, "-15")]
    public void A_gate_bursts_in_its_colour_and_pops_its_label_then_leaves_nothing_behind(MultiplyTypes kind, int by, string word)
    {
        var t = new TrackRun();
        t.Host.StepSeconds(0.6);
        var gate = t.Gate(kind, by);
        t.RunPast(gate.Transform.Position.Z + 1);
        var effects = Effects.Of(t.Run.World);
        Assert.Equal([word], effects.Words.ToArray().Select(static w => w.Text));
        Assert.NotEmpty(effects.Particles.ToArray());
        var color = ColorOf(kind, assist: false).WithAlpha(1);
        Assert.All(effects.Particles.ToArray(), p => Assert.Equal(color, p.Color));
        // A few tenths of a second, then gone.
        t.Host.StepSeconds(1);
        Assert.Equal(0, effects.Words.Length + effects.Particles.Length);
    }

    // The last case keeps the count a fifth of the picture's height: drawn larger than its font size and farther from the head.
    [Theory]
    [InlineData(1f, false, 0f)]
    [InlineData(3f, false, 0f)]
    [InlineData(1f, true, 0f)]
    [InlineData(1f, false, 0.2f)]
    public void A_gate_s_number_rides_by_the_count_label_clear_of_it_however_big_the_label_is(float labelScale, bool ceiling, float minScreenHeight)
    {
        var t = new TrackRun();
        var count = t.Snake.Transform.Find("NodeCount")!;
        count.LocalScale = new Vector3(labelScale);
        var countLabel = count.SceneObject.GetComponent<TextLabel3D>()!;
        countLabel.MinScreenHeight = minScreenHeight;
        var drawn = new DrawList();
        // The count as the picture shows it: its drawn size and place.
        (Vector3 At, float Size) Count()
        {
            drawn.Build(t.World, Camera.Main(t.World)!);
            var i = drawn.Labels.ToList().IndexOf(countLabel);
            return (drawn.LabelPositions[i], drawn.LabelSizes[i] * labelScale);
        }
        t.Host.StepSeconds(0.6);
        if (ceiling)
        {
            t.Host.Release();
            t.Host.StepUntil(() => t.Head.Y > 12, 300);
        }
        var gate = t.Gate(MultiplyTypes.Add, 20);
        t.RunPast(gate.Transform.Position.Z + 1);
        var effects = Effects.Of(t.Run.World);
        var view = Camera.Main(t.World)!.Transform;
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        for (var frame = 0; effects.Words.Length > 0; frame++)
        {
            var word = effects.Words[0];
            var (countAt, countSize) = Count();
            Assert.True(minScreenHeight == 0 || countSize > countLabel.FontSize * 1.2f, $"the count is not drawn larger: {countSize}");
            // Along the camera's up, the word's lowest edge (its outline and overshoot included) stays over the count's
            // highest; on the ceiling, where the count is near the picture's top, its highest under the count's lowest.
            var side = ceiling ? -1 : 1;
            var gap = (side * Vector3.Dot(word.Position - countAt, up)) - (word.DrawnSize * 0.59f) - (countSize * 0.59f);
            Assert.True(gap > 0, $"frame {frame}: the word reaches {-gap:0.00} into the count");
            // Carried with the head: at the count's depth from the camera all its life, so the camera sees both at one scale.
            Assert.Equal(0f, Vector3.Dot(word.Position - countAt, view.Forward), 0.5f);
            t.Host.Step();
        }
    }

    [Fact]
    public void With_reduced_motion_a_gate_pops_its_label_in_place_and_throws_nothing()
    {
        var t = new TrackRun();
        GameSettings.Of(t.Run.World).ReducedMotion = true;
        t.Host.StepSeconds(0.6);
        var gate = t.Gate(MultiplyTypes.Add, 20);
        t.RunPast(gate.Transform.Position.Z + 1);
        var effects = Effects.Of(t.Run.World);
        Assert.Empty(effects.Particles.ToArray());
        Assert.Equal(0f, Assert.Single(effects.Words.ToArray()).Velocity.Y);
    }

    [Theory]
    [InlineData(MultiplyTypes.Multiply, 2)]
    [InlineData(MultiplyTypes.Multiply, int.MaxValue)]
    [InlineData(MultiplyTypes.Add, int.MaxValue)]
    public void Growth_saturates_at_the_node_cap_whatever_the_operand(MultiplyTypes kind, int by)
    {
        var t = new TrackRun();
        // A cap of 150 shows the saturation without building a million nodes.
        t.World.Services.Set(new GameOptions { NodeCap = 150 });
        t.Host.StepSeconds(0.6);
        var gate = t.Gate(kind, by);
        var faults = t.Run.World.Faults.Count;
        t.RunPast(gate.Transform.Position.Z + 1);
        t.Host.StepSeconds(1);
        Assert.Equal(150, t.Snake.snakeNodes.Count);
        Assert.Equal(faults, t.Run.World.Faults.Count);
        // Full, it takes no more and nothing fails.
        t.Snake.ExtendSnake(int.MaxValue);
        Assert.Equal(150, t.Snake.snakeNodes.Count);
    }

    [Theory]
    [InlineData(MultiplyTypes.Divide, 1, 1, 49)]
    [InlineData(MultiplyTypes.Multiply, 6, 6, 198)]
    public void The_height_stays_within_1_and_6_while_the_nodes_still_change(MultiplyTypes kind, int from, int height, int nodes)
    {
        var t = new TrackRun();
        t.Host.StepSeconds(0.6);
        t.Snake.SetSnakeHeight(from);
        var gate = t.Gate(kind, 2);
        t.RunPast(gate.Transform.Position.Z + 1);
        t.Host.StepSeconds(2.5);
        Assert.Equal(height, t.Snake.snakeHeight);
        Assert.Equal(nodes, t.Snake.snakeNodes.Count);
        Assert.Equal(0, t.World.Faults.Count);
    }

    [Fact]
    public void A_shortening_after_a_growth_gate_marks_the_highest_rows_though_the_list_is_out_of_row_order()
    {
        var t = new TrackRun();
        t.Host.StepSeconds(0.6);
        // Growing at height 4 numbers the new rows 24 to 48 after the old 0 to 32: the 120 highest rows are not the list's
        // last 120 entries, which reach down to the new row 24 past the old rows 25 and 26.
        var gate = t.Gate(MultiplyTypes.Multiply, 2);
        t.RunPast(gate.Transform.Position.Z + 1);
        t.Host.StepSeconds(1.5);
        var rows = t.Snake.snakeNodes.Select(static n => SnakeChain.ParseName(n.Name).Row).ToList();
        Assert.NotEqual(rows.Order(), rows);

        t.Snake.ShortenSnake(120);

        var marked = t.Snake.snakeNodes.Where(static n => n.Tag == GameTags.PassiveNode).Select(static n => SnakeChain.ParseName(n.Name).Row).ToList();
        var kept = t.Snake.snakeNodes.Where(static n => n.Tag == GameTags.ActiveNode).Select(static n => SnakeChain.ParseName(n.Name).Row).ToList();
        Assert.Equal(120, marked.Count);
        Assert.True(kept.Max() <= marked.Min(), $"kept rows up to {kept.Max()}, marked rows from {marked.Min()}");
    }

    [Fact]
    public void A_divide_counts_the_nodes_still_waiting_for_an_earlier_clean_up()
    {
        var t = new TrackRun();
        t.Snake.ShortenSnake(84);
        t.Host.StepSeconds(2.2);
        Assert.Equal(15, t.Snake.snakeNodes.Count);
        // 10 active and 5 waiting: the gate halves 15 and takes 15 - 7 = 8 more active ones.
        t.Snake.ShortenSnake(5);
        var gate = t.Gate(MultiplyTypes.Divide, 2, ahead: 1.5f);
        t.RunPast(gate.Transform.Position.Z + 1);
        Assert.Equal(2, t.Active);
        t.Host.StepSeconds(1.5);
        Assert.Equal(2, t.Snake.snakeNodes.Count);
    }

    [Fact]
    public void Of_two_gates_side_by_side_only_the_first_touched_acts()
    {
        var t = new TrackRun();
        t.Host.StepSeconds(0.6);
        var first = t.Gate(MultiplyTypes.Add, 10, x: -0.5f);
        t.Gate(MultiplyTypes.Add, 10, x: 0.5f);
        t.RunPast(first.Transform.Position.Z + 1);
        Assert.Equal(109, t.Snake.snakeNodes.Count);
    }

    [Fact]
    public void A_gate_or_wall_near_z_0_is_never_taken_while_nothing_was_taken_before()
    {
        var t = new TrackRun(start: false);
        // The remembered z values start at 0: a gate at 2.5 and a wall at 4.5 are within their filters.
        var gate = t.Spawn("Gate", new(0, 8, 2.5f));
        gate.Transform.LocalScale = new(1, 4, 1);
        var m = gate.AddComponent<Multiplier>();
        m.type = MultiplyTypes.Add;
        m.multiplyBy = 10;
        var wall = t.Spawn("BendWall", new(0, 8, 4.5f));
        Label(t, wall, "5");
        t.Host.Press();
        t.Host.Step(60);

        Assert.Equal(99, t.Snake.snakeNodes.Count);
        Assert.False(t.Collecter.bending);
        // The wall stands in the way, unbent.
        Assert.True(t.Head.Z < 5, $"the head at {t.Head.Z} is held by the wall");
    }

    internal static void Label(TrackRun t, SceneObject wall, string text)
    {
        var o = t.World.CreateObject("text", wall.Transform);
        o.Transform.LocalPosition = new(2.3f, 0, -0.8f);
        o.AddComponent<TextLabel3D>().Text = text;
    }

    public static TheoryData<MultiplyTypes, string, bool, bool> Looks() => new()
    {
        // kind, label, grows, colour assist
        { MultiplyTypes.Divide, "\u00F72", false, false },
        { MultiplyTypes.Multiply, "x2", true, false },
        { MultiplyTypes.Subtract, "-5", false, true },
        { MultiplyTypes.Add, "+10", true, true },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_gate_paints_its_particles_shows_its_chevrons_and_writes_its_label_when_it_first_runs(MultiplyTypes kind, string label, bool grows, bool assist)
    {
        var t = new TrackRun(start: false);
        GameSettings.Of(t.World).ColourAssist = assist;
        var gate = t.Spawn("Gate", new(0, 8, 30));
        var m = gate.AddComponent<Multiplier>();
        m.type = kind;
        m.multiplyBy = int.Parse(label[1..], System.Globalization.CultureInfo.InvariantCulture);
        t.Host.Step();

        Assert.Equal(label, gate.Transform.Find("text")!.SceneObject.GetComponent<TextLabel3D>()!.Text);
        var colour = grows ? GatePalette.Good(assist) : GatePalette.Bad(assist);
        Assert.Equal(colour, gate.GetComponent<ParticleSystem>()!.StartColor);
        // The pane takes the colour on its own material; the shared one stays white.
        var pane = gate.Transform.Find("Pane")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(colour, pane.SharedMaterial!.Color);
        Assert.Equal(Color.White with { A = 0.55f }, t.World.Resources.Load<Material>("Materials/Track/GatePane").Color);
        Assert.Equal(grows, gate.Transform.Find("Up")!.SceneObject.ActiveSelf);
        Assert.Equal(!grows, gate.Transform.Find("Down")!.SceneObject.ActiveSelf);

        // Turned over later, the palette repaints the gates already standing.
        GatePalette.Apply(t.World, !assist);
        Assert.Equal(grows ? GatePalette.Good(!assist) : GatePalette.Bad(!assist), pane.SharedMaterial!.Color);
    }

    [Fact]
    public void A_gate_of_no_known_kind_fails_when_it_first_runs_and_again_when_touched_and_changes_nothing()
    {
        var t = new TrackRun();
        t.Host.StepSeconds(0.6);
        var gate = t.Gate((MultiplyTypes)9, 2);
        t.RunPast(gate.Transform.Position.Z + 1);

        Assert.Equal(2, t.World.Faults.Count);
        Assert.Equal(99, t.Snake.snakeNodes.Count);
        Assert.Equal(3, t.Snake.snakeHeight);
        Assert.Equal(SceneState.InGame, t.Session.state);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Look((MultiplyTypes)9));
        Assert.Equal("type", e.ParamName);
    }

    [Fact]
    public void A_gate_dividing_by_0_fails_before_anything_changes()
    {
        var t = new TrackRun();
        t.Host.StepSeconds(0.6);
        var played = t.Run.Played.Count;
        var gate = t.Gate(MultiplyTypes.Divide, 0);
        t.RunPast(gate.Transform.Position.Z + 1);
        Assert.Equal(1, t.World.Faults.Count);
        Assert.Equal(3, t.Snake.snakeHeight);
        Assert.Equal(99, t.Snake.snakeNodes.Count);
        Assert.DoesNotContain("WallBad", t.Run.Played.Skip(played));
    }
}
