/*
 * Runs position shakes frame by frame in seeded worlds and checks the path they leave: its bounds,
 * its fading, its end, and that it repeats with the seed. Record gives the path of one wall for
 * the simpler tests. The last two tests also push the wall before every tick, because a shake has
 * to add to such moves and not overwrite them. The final one compares where the wall is with where
 * the draw list puts what hangs from it.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tweening.Tests;

public class ShakeTests
{
    private static List<Vector3> Record(int seed, Vector3 strength, bool fadeOut, bool snapping = false)
    {
        var world = new World(new WorldOptions { Seed = seed, AssetsRoot = Path.GetTempPath() });
        var wall = world.CreateObject("Wall").Transform;
        wall.Position = new Vector3(2, 1, 40);
        wall.TweenShakePosition(2f, strength, 10, 90, snapping, fadeOut);
        var path = new List<Vector3>();
        // 150 frames are 2.5 s and the shake lasts 2 s, so the last 30 or so positions show the
        // wall after it has ended.
        for (var i = 0; i < 150; i++)
        {
            world.Tick(1.0 / 60);
            path.Add(wall.Position);
        }
        return path;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shake_moves_within_its_strength_on_each_axis_and_ends_where_it_started(bool fadeOut)
    {
        // With no strength on y, that axis may move by float slack alone.
        var strength = new Vector3(0.75f, 0f, 0.3f);
        var path = Record(3, strength, fadeOut);
        var start = new Vector3(2, 1, 40);
        foreach (var p in path)
        {
            var d = Vector3.Abs(p - start);
            Assert.True(d.X <= strength.X + 1e-4f && d.Y <= 1e-5f && d.Z <= strength.Z + 1e-4f, $"{p} is outside the shake");
        }
        // A wall that never moved would pass the bounds above and the end check below, so some
        // real movement is asked for.
        Assert.True(path.Max(p => Vector3.Distance(p, start)) > 0.3f, "it hardly shook");
        Assert.Equal(start, path[^1]);
    }

    [Fact]
    public void A_fading_shake_calms_down_towards_the_end()
    {
        var path = Record(5, new Vector3(0.75f), fadeOut: true);
        var start = new Vector3(2, 1, 40);
        // The first 40 frames reach to 0.67 s; the late ones, 91 to 110, run from about 1.52 to
        // 1.83 s, still inside the 2 s shake.
        var early = path.Take(40).Max(p => Vector3.Distance(p, start));
        var late = path.Skip(90).Take(20).Max(p => Vector3.Distance(p, start));
        Assert.True(late < early * 0.6f, $"late {late} vs early {early}");
    }

    [Fact]
    public void The_same_seed_gives_the_same_shake_and_another_seed_another()
    {
        Assert.Equal(Record(11, new Vector3(0.75f), true), Record(11, new Vector3(0.75f), true));
        Assert.NotEqual(Record(11, new Vector3(0.75f), true), Record(12, new Vector3(0.75f), true));
    }

    [Fact]
    public void Snapping_keeps_whole_coordinates()
    {
        foreach (var p in Record(2, new Vector3(3f), fadeOut: false, snapping: true))
        {
            // Compares each position with its own rounding; the start at (2, 1, 40) is whole
            // already, so snapped offsets keep it whole.
            Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
        }
    }

    [Fact]
    public void Moves_made_during_a_shake_are_kept()
    {
        var s = new Stage(1.0 / 60);
        var wall = s.Make("Wall");
        wall.TweenShakePosition(1f, 0.75f);
        for (var i = 0; i < 90; i++)
        {
            // Pushed forward every frame, the way a bending wall is.
            wall.Position += new Vector3(0, 0, 0.1f);
            s.World.Tick(1.0 / 60);
        }
        // 90 pushes of 0.1 make 9, and the 1 s shake is over by 1.5 s, so nothing of it may
        // remain. A shake that wrote back its starting position would lose the pushes.
        Near.Equal(new Vector3(0, 0, 9f), wall.Position, 1e-3f, "after the shake");
    }

    [Fact]
    public void A_shake_drawn_still_moves_the_same_but_draws_what_it_carries_at_rest()
    {
        static (List<Vector3> Moved, List<Vector3> Drawn, List<Vector3> Label) Run(bool drawnStill)
        {
            var world = new World(new WorldOptions { Seed = 4, AssetsRoot = Path.GetTempPath() });
            world.Screen.SetWindowSize(480, 960);
            var cam = world.CreateObject("Cam").AddComponent<Camera>();
            var wall = world.CreateObject("Wall").Transform;
            wall.Position = new Vector3(0, 0, 20);
            var piece = world.CreateObject("Piece");
            piece.Transform.SetParent(wall, keepWorldPosition: false);
            piece.Transform.LocalPosition = new Vector3(1, 0, 0);
            piece.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
            piece.AddComponent<MeshRenderer>().SharedMaterial = new Material("M");
            var text = world.CreateObject("text");
            text.Transform.SetParent(wall, keepWorldPosition: false);
            text.AddComponent<TextLabel3D>().Text = "9";
            var shake = wall.TweenShakePosition(1f, 0.75f);
            if (drawnStill)
            {
                shake.DrawnStill();
            }
            var list = new DrawList();
            var (moved, drawn, label) = (new List<Vector3>(), new List<Vector3>(), new List<Vector3>());
            for (var i = 0; i < 80; i++)
            {
                // Push, tick, build, then read: all three lists then describe the same frame and
                // can be compared index by index.
                wall.Position += new Vector3(0, 0, 0.05f);
                world.Tick(1.0 / 60);
                list.Build(world, cam);
                moved.Add(wall.Position);
                // Single asks for exactly one batch holding one instance, the piece. Its matrix
                // carries the world position, one unit along x from the wall.
                drawn.Add(list.Opaque.Single(b => b.Count == 1).Matrices[0].Translation);
                label.Add(list.LabelPositions.Single());
            }
            return (moved, drawn, label);
        }
        var usual = Run(drawnStill: false);
        var still = Run(drawnStill: true);
        // Exact equality works because both runs share a seed; DrawnStill may change the drawing
        // but not a single position.
        Assert.Equal(usual.Moved, still.Moved);
        Assert.True(usual.Drawn.Zip(usual.Moved).Max(p => Vector3.Distance(p.First, p.Second + Vector3.UnitX)) < 1e-4f, "drawn as it moves");
        for (var i = 0; i < still.Drawn.Count; i++)
        {
            // At rest: where the pushes alone put it, the shake left out.
            var rest = new Vector3(0, 0, 20 + (0.05f * (i + 1)));
            Near.Equal(rest + Vector3.UnitX, still.Drawn[i], 1e-3f, $"piece, frame {i}");
            Near.Equal(rest, still.Label[i], 1e-3f, $"label, frame {i}");
        }
        // Checking the usual run is enough, as the still one was found to move identically.
        Assert.True(usual.Moved.Max(p => p.X) > 0.2f, "it hardly shook");
    }
}
