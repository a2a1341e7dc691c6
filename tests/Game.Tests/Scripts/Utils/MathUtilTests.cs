/*
 * Pins down the exact results of MathUtil's angle, spiral and shuffle helpers. The spiral is
 * checked against a written table and then against a ring formula over a million cells, the
 * shuffle against a second generator with the same seed.
 */
using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

public class MathUtilTests
{
    [Fact]
    public void Angular_pos_works_in_floats_so_90_degrees_is_not_exactly_straight_up()
    {
        Assert.Equal(new Vector2(1, 0), MathUtil.AngularPos(0));
        var up = MathUtil.AngularPos(90);
        // The float nearest to half pi lies slightly above it, so the cosine comes out just below
        // zero. The comparison has no tolerance.
        Assert.Equal(-4.371139e-8f, up.X);
        Assert.Equal(1f, up.Y);
    }

    public static TheoryData<int, int, int> FirstCells()
    {
        int[,] cells =
        {
            { 0, 0 }, { 0, -1 }, { 1, -1 }, { 1, 0 }, { 1, 1 }, { 0, 1 }, { -1, 1 }, { -1, 0 }, { -1, -1 },
            { -1, -2 }, { 0, -2 }, { 1, -2 }, { 2, -2 }, { 2, -1 }, { 2, 0 }, { 2, 1 }, { 2, 2 }, { 1, 2 },
            { 0, 2 }, { -1, 2 }, { -2, 2 }, { -2, 1 }, { -2, 0 }, { -2, -1 }, { -2, -2 }, { -2, -3 },
        };
        var data = new TheoryData<int, int, int>();
        for (var i = 0; i < cells.GetLength(0); i++)
        {
            // Indices start at -1, which is the origin. Row 9 is index 8, the first cell of ring
            // 2, and the last row, index 24, already opens ring 3.
            data.Add(i - 1, cells[i, 0], cells[i, 1]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FirstCells))]
    public void Spiral_pos_walks_the_rings_from_the_origin(int i, int x, int y) =>
        Assert.Equal(new Vector2(x, y), MathUtil.SpiralPos(i));

    [Fact]
    public void Spiral_pos_never_repeats_a_cell_over_the_first_million_and_ring_k_holds_the_cells_at_distance_k()
    {
        var seen = new HashSet<(int, int)>();
        for (var i = -1; i < 1_000_000; i++)
        {
            var p = MathUtil.SpiralPos(i);
            Assert.True(seen.Add(((int)p.X, (int)p.Y)), $"cell {p} repeats at {i}");
            // Ring k runs from (2k - 1)^2 - 1 to (2k + 1)^2 - 2.
            var ring = i == -1 ? 0 : ((int)Math.Floor((Math.Sqrt(i + 1) - 1) / 2)) + 1;
            // The distance is the larger of the two coordinates. Index 7 gives floor(0.91) + 1 =
            // ring 1, and index 8 gives (3 - 1) / 2 + 1 = ring 2.
            Assert.Equal(ring, (int)Math.Max(Math.Abs(p.X), Math.Abs(p.Y)));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Shuffle_draws_c_minus_1_numbers_from_the_shared_generator_and_swaps_forward(int count)
    {
        // Shuffle is handed no generator and draws from the current world's, so the world has to
        // exist before the call.
        var world = new World(new WorldOptions { Seed = 42, AssetsRoot = Path.GetTempPath() });
        var list = Enumerable.Range(0, count).ToList();
        MathUtil.Shuffle(list);

        var oracle = new Random(42);
        var expected = Enumerable.Range(0, count).ToList();
        for (var i = 0; i < count - 1; i++)
        {
            // The upper bound is exclusive and i itself may be drawn, which leaves the element in
            // place. Lists of 0 or 1 elements draw nothing.
            var j = oracle.Next(i, count);
            (expected[i], expected[j]) = (expected[j], expected[i]);
        }
        Assert.Equal(expected, list);
        // The shared generator is exactly c - 1 draws on: its next number is the oracle's next.
        Assert.Equal(oracle.Next(), world.Random.Next());
    }
}
