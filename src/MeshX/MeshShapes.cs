using System.Numerics;

namespace SnakeFlip.MeshX;

/// <summary>Ready-made polygon meshes, wound clockwise seen from outside, with their adjacency not yet built.</summary>
public static class MeshShapes
{
    /// <summary>
    /// An axis-aligned cube of edge <paramref name="size"/> around the origin: 8 positions, and 4 vertices per face
    /// with the face's normal, tangent and its own texture square, so every edge is a texture seam.
    /// </summary>
    public static MeshX Cube(float size = 1f)
    {
        var h = size / 2;
        var mesh = new MeshX
        {
            name = "Cube",
            content = VertexContent.pos | VertexContent.normal | VertexContent.tangent | VertexContent.uv0,
        };
        mesh.StartBuilding();
        var corners = new Dictionary<Vector3, int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var faces = new int[6][];
        for (var f = 0; f < 6; f++)
        {
            var n = normals[f];
            var v = n.Y == 0 ? Vector3.UnitY : Vector3.UnitZ;
            // Corners a, b, c, d at -u-v, -u+v, +u+v, +u-v make Cross(b - a, c - a) point along n when u = n × v.
            var u = Vector3.Cross(n, v);
            Vector2[] square = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
            Vector3[] offsets = [-u - v, -u + v, u + v, u - v];
            var face = new int[4];
            for (var i = 0; i < 4; i++)
            {
                var p = (n + offsets[i]) * h;
                if (!corners.TryGetValue(p, out var pi))
                {
                    pi = mesh.AddPosition(new Vertex { position = p });
                    corners[p] = pi;
                }
                face[i] = mesh.AddVertex(new Vertex { posIndex = pi, normal = n, tangent = u, uv0 = square[i] }, false);
            }
            faces[f] = face;
        }
        mesh.submeshes = [new Submesh(faces)];
        mesh.FinishBuilding();
        return mesh;
    }

    /// <summary>
    /// A closed torus about the y axis of <paramref name="rings"/> × <paramref name="segments"/> quads, positions only,
    /// one vertex per position.
    /// </summary>
    public static MeshX Torus(int rings, int segments, float majorRadius = 1f, float minorRadius = 0.25f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var count = rings * segments;
        var positions = new Vector3[count];
        var posIndices = new int[count];
        var faces = new int[count][];
        for (var i = 0; i < rings; i++)
        {
            var theta = 2 * MathF.PI * i / rings;
            for (var j = 0; j < segments; j++)
            {
                var phi = 2 * MathF.PI * j / segments;
                var ring = majorRadius + (minorRadius * MathF.Cos(phi));
                var k = (i * segments) + j;
                positions[k] = new Vector3(ring * MathF.Cos(theta), minorRadius * MathF.Sin(phi), ring * MathF.Sin(theta));
                posIndices[k] = k;
                var i1 = (i + 1) % rings;
                var j1 = (j + 1) % segments;
                faces[k] = [k, (i * segments) + j1, (i1 * segments) + j1, (i1 * segments) + j];
            }
        }
        return new MeshX
        {
            name = "Torus",
            content = VertexContent.pos,
            positions = positions,
            posIndices = posIndices,
            submeshes = [new Submesh(faces)],
        };
    }

    /// <summary>
    /// A cube of edge <paramref name="size"/> whose faces are 3 × 3 quads, with the inner grid lines
    /// <paramref name="bevel"/> in from every edge; one vertex per position. Subdivided, the grid lines hold the
    /// faces flat and round only a band of about <paramref name="bevel"/> along the edges.
    /// </summary>
    public static MeshX BevelledCube(float size = 1f, float bevel = 0.15f)
    {
        var h = size / 2;
        float[] levels = [-1, -1 + (2 * bevel / size), 1 - (2 * bevel / size), 1];
        var mesh = new MeshX { name = "BevelledCube", content = VertexContent.pos };
        mesh.StartBuilding();
        var corners = new Dictionary<Vector3, int>();
        var faces = new List<int[]>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int At(Vector3 p)
        {
            if (!corners.TryGetValue(p, out var vi))
            {
                vi = mesh.AddVertex(new Vertex { position = p }, addPosition: true);
                corners[p] = vi;
            }
            return vi;
        }
        foreach (var n in normals)
        {
            var v = n.Y == 0 ? Vector3.UnitY : Vector3.UnitZ;
            var u = Vector3.Cross(n, v);
            for (var a = 0; a < 3; a++)
            {
                for (var b = 0; b < 3; b++)
                {
                    // Same corner order as Cube: -u-v, -u+v, +u+v, +u-v of the cell.
                    Vector3 P(int i, int j) => (n + (u * levels[i]) + (v * levels[j])) * h;
                    faces.Add([At(P(a, b)), At(P(a, b + 1)), At(P(a + 1, b + 1)), At(P(a + 1, b))]);
                }
            }
        }
        mesh.submeshes = [new Submesh([.. faces])];
        mesh.FinishBuilding();
        return mesh;
    }

    /// <summary>
    /// <see cref="BevelledCube"/> subdivided <paramref name="steps"/> times, as an engine mesh with smooth normals:
    /// a box with softly rounded edges and corners.
    /// </summary>
    public static Engine.Mesh RoundedCube(float size = 1f, float bevel = 0.15f, int steps = 2)
    {
        var mesh = CatmullClark.Subdivide(BevelledCube(size, bevel), steps, default).ConvertToMesh();
        mesh.Name = "RoundedCube";
        mesh.RecalculateNormals();
        return mesh;
    }
}
