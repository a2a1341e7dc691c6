/*
 * Checks the conversion between the engine's triangle Mesh and MeshX in both directions, along
 * with fan triangulation and the text trace. The import tests build a Mesh through EngineMesh,
 * pass it to the MeshX constructor and look at the faces, positions and attributes that result.
 * The export tests call ConvertToMesh and read triangles and attributes back. Expected values are
 * literals compared in order, so a change that only rotates a face or renumbers positions also
 * fails here.
 */
using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.MeshX.Tests;

public class ConversionTests
{
    private static Mesh EngineMesh(Vector3[] positions, params int[][] submeshes)
    {
        var mesh = new Mesh { Name = "M", Positions = positions };
        // The count is set before the loop so that each index s names a submesh that exists.
        mesh.SubmeshCount = submeshes.Length;
        for (var s = 0; s < submeshes.Length; s++)
        {
            mesh.SetTriangles(submeshes[s], s);
        }
        return mesh;
    }

    /// <summary>
    /// x equals the index, so no two points coincide and none can merge; z alternates between 0 and
    /// 1, which keeps neighbouring triples off a single line.
    /// </summary>
    private static Vector3[] Points(int n) => Enumerable.Range(0, n).Select(i => new Vector3(i, 0, i % 2)).ToArray();

    [Fact]
    public void Quad_variants_follow_the_corner_formulas()
    {
        // The instance is thrown away: the conversion is run for the static, nullable table read
        // below.
        new MeshX(EngineMesh(Points(3), [0, 1, 2]));
        // Numbers 0 to 2 are the first triangle's corners, 3 to 5 the second's. A row holds two
        // pairs of corners that must be the same vertex, then the four corners of the quad. For
        // triangles 0 1 2 and 0 2 3 the row 2 4 0 3 fits, as corners 2 and 4 are both vertex 2 and
        // corners 0 and 3 both vertex 0; its quad, corners 0 1 2 5, is vertices 0 1 2 3.
        int[][] expected =
        [
            [1, 5, 2, 4, 2, 0, 1, 3], [1, 3, 2, 5, 2, 0, 1, 4], [1, 4, 2, 3, 2, 0, 1, 5],
            [2, 5, 0, 4, 0, 1, 2, 3], [2, 3, 0, 5, 0, 1, 2, 4], [2, 4, 0, 3, 0, 1, 2, 5],
            [0, 5, 1, 4, 1, 2, 0, 3], [0, 3, 1, 5, 1, 2, 0, 4], [0, 4, 1, 3, 1, 2, 0, 5],
        ];
        Assert.Equal(expected, MeshX.quadVariants!.Select(q => q.v0.Concat(q.v1).Concat(q.vs).ToArray()));
    }

    /// <summary>
    /// Each case is a triangle list and the faces expected from it. In the second, triangles 0 1 2
    /// and 2 1 3 share the edge 1–2, so the quad walks the first triangle from 2 through 0 to 1 and
    /// ends with the second's free corner 3.
    /// </summary>
    public static TheoryData<int[], int[][]> PairingCases => new()
    {
        { [0, 1, 2, 0, 2, 3], [[0, 1, 2, 3]] },
        { [0, 1, 2, 2, 1, 3], [[2, 0, 1, 3]] },
        // The second pair shares no edge, so the whole submesh stays triangles.
        { [0, 1, 2, 0, 2, 3, 4, 5, 6, 0, 1, 3], [[0, 1, 2], [0, 2, 3], [4, 5, 6], [0, 1, 3]] },
        // An odd number of triangles cannot pair.
        { [0, 1, 2, 0, 2, 3, 0, 3, 4], [[0, 1, 2], [0, 2, 3], [0, 3, 4]] },
        // Coincident but distinct vertices do not pair.
        { [0, 1, 2, 3, 4, 5], [[0, 1, 2], [3, 4, 5]] },
    };

    [Theory]
    [MemberData(nameof(PairingCases))]
    public void Triangle_pairs_sharing_an_edge_become_quads(int[] triangles, int[][] expected)
    {
        // Seven points cover the largest index in the cases, 6.
        var mesh = new MeshX(EngineMesh(Points(7), triangles));
        Assert.Equal(expected, mesh.submeshes![0].faces);
        Fixtures.AssertValid(mesh);
    }

    [Fact]
    public void Each_submesh_pairs_on_its_own()
    {
        // The submeshes hold three triangles together, an odd number; the first can still pair
        // because its own two are counted alone.
        var mesh = new MeshX(EngineMesh(Points(5), [0, 1, 2, 0, 2, 3], [0, 3, 4]));
        Assert.Equal([[0, 1, 2, 3]], mesh.submeshes![0].faces);
        Assert.Equal([[0, 3, 4]], mesh.submeshes[1].faces);
    }

    [Fact]
    public void Coincident_corners_merge_into_positions_in_first_met_order()
    {
        // A quad split into two triangles with their own corners, as along a texture seam.
        Vector3[] corners = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(0, 0, 0), new(1, 0, 1), new(1, 0, 0)];
        var engine = EngineMesh(corners, [0, 1, 2, 3, 4, 5]);
        // Corners that share a position get different coordinates, so they have to remain separate
        // vertices.
        engine.UV = [new(0, 0), new(0, 1), new(1, 1), new(2, 0), new(3, 1), new(3, 0)];

        var mesh = new MeshX(engine);
        // The edge type asserted below is read from the adjacency tables, so they are built first.
        mesh.InitHelpers();

        Assert.Equal(VertexContent.pos | VertexContent.uv0, mesh.content);
        // Corners 3 and 4 repeat the positions of 0 and 2, so six corners leave four positions,
        // and corner 5 becomes position 3.
        Assert.Equal([corners[0], corners[1], corners[2], corners[5]], mesh.positions!);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.posIndices!);
        // Pairing compares vertex indices, not positions: the diagonal is 2–0 in one face and 3–4
        // in the other, so both stay triangles.
        Assert.Equal([[0, 1, 2], [3, 4, 5]], mesh.submeshes![0].faces);
        // The diagonal is a seam at both ends.
        Assert.Equal((EdgeType)3, mesh.GetEdgeType(new Edge(new Face(0, 0), 2)));
        Fixtures.AssertValid(mesh);
    }

    [Fact]
    public void Attributes_survive_the_round_trip_except_the_tangent_sign()
    {
        var engine = EngineMesh([new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)], [0, 1, 2, 0, 2, 3]);
        engine.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, Vector3.UnitY];
        engine.Tangents = [new(1, 0, 0, -1), new(1, 0, 0, -1), new(0, 0, 1, -1), new(1, 0, 0, 1)];
        engine.SetUVs(2, [new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        engine.SetUVs(3, [new(0, 0)]); // wrong length: left out

        var mesh = new MeshX(engine);
        Assert.Equal(VertexContent.pos | VertexContent.normal | VertexContent.tangent | VertexContent.uv2, mesh.content);
        // Tangents are held with three components, so the sign in w is lost at import.
        Assert.Equal(new Vector3(0, 0, 1), mesh.tangents![2]);
        Assert.False(mesh.normalPerPosition);
        Fixtures.AssertValid(mesh);

        var back = mesh.ConvertToMesh();
        Assert.Equal("M", back.Name);
        Assert.Equal(engine.Positions, back.Positions);
        Assert.Equal(engine.Normals, back.Normals);
        // Each tangent leaves with w = 1, although the first three came in with -1.
        Assert.Equal([new(1, 0, 0, 1), new(1, 0, 0, 1), new(0, 0, 1, 1), new(1, 0, 0, 1)], back.Tangents);
        Assert.Equal(engine.GetUVs(2), back.GetUVs(2));
        Assert.Empty(back.GetUVs(0));
        Assert.Empty(back.GetUVs(3));
        // The two triangles became the quad 0 1 2 3, and fanning it from corner 0 gives the same
        // list again.
        Assert.Equal([0, 1, 2, 0, 2, 3], back.GetTriangles(0));
        // The mesh holds its own list of normals, so writing to it leaves the engine's array
        // alone.
        Assert.NotSame(engine.Normals, mesh.normals);
    }

    [Fact]
    public void Normals_per_position_go_out_once_per_vertex()
    {
        // Vertices 0 and 3 both use position 0, so there are three positions but four vertices.
        var mesh = Fixtures.Build([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], [[0, 1, 2, 3]], [0, 1, 2, 0]);
        mesh.content |= VertexContent.normal;
        mesh.normals = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        mesh.normalPerPosition = true;

        var engine = mesh.ConvertToMesh();

        // The engine needs a normal for each vertex, so vertex 3 repeats the one of position 0.
        Assert.Equal([Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX], engine.Normals);
        Assert.Equal([0, 1, 2, 0, 2, 3], engine.GetTriangles(0));
    }

    /// <summary>
    /// A face of n corners gives n - 2 triangles: 4 5 6 3 becomes 4 5 6 and 4 6 3, and the
    /// two-cornered face gives none.
    /// </summary>
    public static TheoryData<int[][], int[]> FanCases => new()
    {
        { [[0, 1, 2, 3, 4]], [0, 1, 2, 0, 2, 3, 0, 3, 4] },
        { [[7, 8, 9], [0, 1], [4, 5, 6, 3]], [7, 8, 9, 4, 5, 6, 4, 6, 3] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(FanCases))]
    public void Faces_fan_around_their_first_corner(int[][] faces, int[] expected)
    {
        Assert.Equal(expected, MeshX.FacesToTriangles(faces));
    }

    [Fact]
    public void Trace_writes_positions_vertices_and_faces()
    {
        var mesh = Fixtures.Build([new(0, -0.5f, 1.23456f), new(10, 0, 0), new(0, 0, 1)], [[0, 1, 2]], [0, 1, 2, 2]);
        // The empty first submesh must still print its heading. The face uses vertex 3, which sits
        // at position 2, so the trace shows whether it prints vertex or position indices.
        mesh.submeshes = [new Submesh([]), new Submesh([[0, 1, 3]])];
        var lines = new List<string>();
        var log = new Log { Sink = (_, line) => lines.Add(line) };

        mesh.Trace(log);

        Assert.Equal(
        [
            "Positions:",
            "    0: (0.0000, -0.5000, 1.2346)",
            "    1: (10.0000, 0.0000, 0.0000)",
            "    2: (0.0000, 0.0000, 1.0000)",
            "Vertices:",
            "    0: pos 0",
            "    1: pos 1",
            "    2: pos 2",
            "    3: pos 2",
            "Faces:",
            " Submesh: 0",
            " Submesh: 1",
            "    0: 0 1 3",
        ], lines);
    }

    [Fact]
    public void Trace_widens_the_number_field_for_large_indices()
    {
        var mesh = MeshShapes.Torus(40, 30);
        var lines = new List<string>();
        mesh.Trace(new Log { Sink = (_, line) => lines.Add(line) });

        // 40 × 30 gives 1200 positions, vertices and faces; the four single lines are the three
        // section headings and one submesh heading.
        Assert.Equal(1 + 1200 + 1 + 1200 + 1 + 1 + 1200, lines.Count);
        // 1200 + 2 skips the positions and two headings. Index 999 still fits the five-character
        // field; 1000 keeps its two leading spaces and makes the line one character longer.
        Assert.Equal("  999: pos 999", lines[1200 + 2 + 999]);
        Assert.Equal("  1000: pos 1000", lines[1200 + 2 + 1000]);
        // The last cell wraps round the torus both ways: 1170 starts the last run of 30, and 0 and
        // 29 lie in the first.
        Assert.Equal("  1199: 1199 1170 0 29", lines[^1]);
    }
}
