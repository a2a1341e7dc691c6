using System.Numerics;
using static SnakeFlip.MeshX.CatmullClark;

namespace SnakeFlip.MeshX.Tests;

/// <summary>The array-based step against the record-by-record one, on meshes with every attribute and seams.</summary>
public class SubdivisionReferenceTests
{
    public static TheoryData<int, BoundaryInterpolation> Seeds => new()
    {
        { 1, BoundaryInterpolation.normal },
        { 2, BoundaryInterpolation.fixCorners },
        { 3, BoundaryInterpolation.fixBoundaries },
        { 4, BoundaryInterpolation.normal },
        { 5, BoundaryInterpolation.fixCorners },
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_fast_step_matches_the_literal_one_bit_for_bit(int seed, BoundaryInterpolation rule)
    {
        var options = new Options(rule);
        var fast = Subdivide(RandomSurface(new Random(seed)), options);
        var literal = LiteralSubdivision.Subdivide(RandomSurface(new Random(seed)), options);
        AssertSame(literal, fast);
        Fixtures.AssertValid(fast);

        AssertSame(LiteralSubdivision.Subdivide(literal, options), Subdivide(fast, options));

        // Several iterations skip the tables nobody sees on the meshes in between, and must not differ for it.
        var literalTwice = LiteralSubdivision.Subdivide(LiteralSubdivision.Subdivide(RandomSurface(new Random(seed)), options), options);
        literalTwice.name = "Surface/s2";
        AssertSame(literalTwice, Subdivide(RandomSurface(new Random(seed)), 2, options));
    }

    public static TheoryData<int, BoundaryInterpolation, int> DepthSeeds => new()
    {
        { 1, BoundaryInterpolation.normal, 1 },
        { 2, BoundaryInterpolation.fixCorners, 1 },
        { 3, BoundaryInterpolation.fixBoundaries, 1 },
        { 4, BoundaryInterpolation.normal, 4 },
        { 5, BoundaryInterpolation.fixCorners, 4 },
        { 6, BoundaryInterpolation.fixBoundaries, 3 },
    };

    // Several threads, and chunks so small that even these meshes are cut into many of them.
    private static Options On(int threads, BoundaryInterpolation rule = BoundaryInterpolation.normal) =>
        new(rule) { maxThreads = threads, chunkSize = threads > 1 ? 3 : 0 };

    [Theory]
    [MemberData(nameof(DepthSeeds))]
    public void Every_depth_to_three_matches_the_literal_step_on_one_thread_or_several(int seed, BoundaryInterpolation rule, int threads)
    {
        var options = On(threads, rule);
        var literal = RandomSurface(new Random(seed));
        for (var steps = 1; steps <= 3; steps++)
        {
            // The meshes between steps keep their faces flat and derive their tables from their parent's.
            literal = LiteralSubdivision.Subdivide(literal, options);
            literal.name = "Surface/s" + steps;
            AssertSame(literal, Subdivide(RandomSurface(new Random(seed)), steps, options));
        }

        // A result handed out and subdivided again reads its faces as arrays and builds its tables from them.
        var fast = Subdivide(RandomSurface(new Random(seed)), options);
        AssertSame(LiteralSubdivision.Subdivide(LiteralSubdivision.Subdivide(RandomSurface(new Random(seed)), options), options), Subdivide(fast, options));
    }

    [Fact]
    public void Meshes_of_one_face_size_match_the_literal_step_over_two_steps()
    {
        // Quads and triangles keep no per-half-edge runs; their faces and ends follow from the numbering.
        foreach (var make in new Func<MeshX>[] { Fixtures.TriangleTorus, () => MeshShapes.Torus(6, 5), Fixtures.MixedTorus })
        {
            var literal = LiteralSubdivision.Subdivide(LiteralSubdivision.Subdivide(make(), default), default);
            literal.name = make().name + "/s2";
            AssertSame(literal, Subdivide(make(), 2, default));
        }
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(8, 5)]
    [InlineData(0, 0)]
    public void Every_thread_count_gives_the_same_mesh(int threads, int chunk)
    {
        var options = new Options { maxThreads = threads, chunkSize = chunk };
        // The torus is large enough for the default chunks to spread its later steps over threads.
        foreach (var make in new Func<MeshX>[] { () => RandomSurface(new Random(7)), () => MeshShapes.Cube(), Fixtures.MixedTorus, Fixtures.TriangleTorus, () => MeshShapes.Torus(64, 64) })
        {
            AssertSame(Subdivide(make(), 3, new Options { maxThreads = 1 }), Subdivide(make(), 3, options));
        }
    }

    [Fact]
    public void Shapes_match_the_literal_step()
    {
        foreach (var make in new Func<MeshX>[] { () => MeshShapes.Cube(), () => MeshShapes.Torus(6, 5), () => Fixtures.Polygon(7) })
        {
            AssertSame(LiteralSubdivision.Subdivide(make(), default), Subdivide(make(), default));
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(3, 4)]
    public void Tangled_meshes_give_the_same_result_or_the_same_failure(int seed, int threads)
    {
        // Edges of three faces, one-sided pairings, repeated vertices and pentagons across submeshes.
        var compared = 0;
        for (var round = 0; round < 60; round++)
        {
            var literal = Record.Exception(() => LiteralSubdivision.Subdivide(Fixtures.RandomTangle(new Random((seed * 100) + round)), default));
            MeshX? expected = null;
            if (literal == null)
            {
                expected = LiteralSubdivision.Subdivide(Fixtures.RandomTangle(new Random((seed * 100) + round)), default);
            }
            MeshX? actual = null;
            var fast = Record.Exception(() => actual = Subdivide(Fixtures.RandomTangle(new Random((seed * 100) + round)), On(threads)));
            Assert.Equal(literal?.GetType(), fast?.GetType());
            if (expected != null)
            {
                AssertSame(expected, actual!);
                compared++;
            }
        }
        // Both outcomes must occur, or the comparison proves little.
        Assert.InRange(compared, 3, 57);
    }

    [Fact]
    public void Clashing_keys_fail_in_both_steps()
    {
        // A pentagon's fifth corner reaches into the submesh bits of its key: with a second submesh its edge point
        // key is that of the first submesh's first edge.
        MeshX Make()
        {
            var mesh = Fixtures.Polygon(5);
            mesh.submeshes = [new Submesh([[0, 1, 2]]), mesh.submeshes![0]];
            return mesh;
        }

        Assert.Throws<ArgumentException>(() => LiteralSubdivision.Subdivide(Make(), default));
        Assert.Throws<ArgumentException>(() => Subdivide(Make(), default));
    }

    // Equal to the bit: floats are compared as their bit patterns, so a NaN or a negative zero must match too.
    internal static void AssertSame(MeshX expected, MeshX actual)
    {
        Assert.Equal(expected.name, actual.name);
        Assert.Equal(expected.content, actual.content);
        Assert.Equal(expected.normalPerPosition, actual.normalPerPosition);
        Assert.False(actual.buildMode);
        Assert.Equal(Bits(expected.positions), Bits(actual.positions));
        Assert.Equal(expected.posIndices!, actual.posIndices!);
        Assert.Equal(Bits(expected.normals), Bits(actual.normals));
        Assert.Equal(Bits(expected.tangents), Bits(actual.tangents));
        foreach (var column in AttributeColumn.Uvs)
        {
            Assert.Equal(Bits((IList<Vector2>?)column.ListOf(expected)), Bits((IList<Vector2>?)column.ListOf(actual)));
        }
        Assert.Equal(expected.submeshes!.Length, actual.submeshes!.Length);
        for (var s = 0; s < expected.submeshes.Length; s++)
        {
            Assert.Equal(expected.submeshes[s].faces, actual.submeshes[s].faces);
        }
    }

    private static int[] Bits(IList<Vector3>? list) => [.. (list ?? []).SelectMany(v => new[] { v.X, v.Y, v.Z }).Select(BitConverter.SingleToInt32Bits)];

    private static int[] Bits(IList<Vector2>? list) => [.. (list ?? []).SelectMany(v => new[] { v.X, v.Y }).Select(BitConverter.SingleToInt32Bits)];

    // A bumpy open grid with every attribute: cells are quads, triangle pairs, or quads with vertices of their own
    // (texture seams all round), plus a pentagon cap over one corner cell.
    internal static MeshX RandomSurface(Random random)
    {
        var n = random.Next(3, 7);
        var mesh = new MeshX { name = "Surface", content = VertexContent.full };
        mesh.StartBuilding();
        float R() => (float)((random.NextDouble() * 2) - 1);
        Vertex Attributes(int pi) => new()
        {
            posIndex = pi,
            normal = new(R(), 1, R()),
            tangent = new(1, R(), R()),
            uv0 = new(R(), R()),
            uv1 = new(R(), R()),
            uv2 = new(R(), R()),
            uv3 = new(R(), R()),
        };
        for (var i = 0; i <= n; i++)
        {
            for (var j = 0; j <= n; j++)
            {
                var pi = mesh.AddPosition(new Vertex { position = new(i, R() * 0.3f, j) });
                mesh.AddVertex(Attributes(pi), false);
            }
        }
        var faces = new List<int[]>();
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var a = (i * (n + 1)) + j;
                int[] quad = [a, a + 1, a + n + 2, a + n + 1];
                if (i == 0 && j == 0)
                {
                    var extra = mesh.AddVertex(Attributes(0) with { position = new(-0.5f, 0, -0.5f) }, true);
                    faces.Add([a, a + 1, a + n + 2, a + n + 1, extra]);
                    continue;
                }
                switch (random.Next(4))
                {
                    case 0:
                        faces.Add([quad[0], quad[1], quad[2]]);
                        faces.Add([quad[0], quad[2], quad[3]]);
                        break;
                    case 1:
                        faces.Add([.. quad.Select(v => mesh.AddVertex(Attributes(mesh.posIndices![v]), false))]);
                        break;
                    default:
                        faces.Add(quad);
                        break;
                }
            }
        }
        mesh.submeshes = [new Submesh([.. faces])];
        mesh.FinishBuilding();
        return mesh;
    }
}
