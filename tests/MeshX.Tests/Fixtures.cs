using System.Numerics;

namespace SnakeFlip.MeshX.Tests;

/// <summary>Small meshes the tests share, and the structural check run after every operation.</summary>
internal static class Fixtures
{
    /// <summary>A built mesh with one vertex per position unless <paramref name="posIndices"/> says otherwise.</summary>
    public static MeshX Build(Vector3[] positions, int[][] faces, int[]? posIndices = null, Vector2[]? uvs = null)
    {
        var mesh = new MeshX
        {
            content = VertexContent.pos | (uvs != null ? VertexContent.uv0 : 0),
            positions = positions,
            posIndices = posIndices ?? Enumerable.Range(0, positions.Length).ToArray(),
            submeshes = [new Submesh(faces)],
        };
        if (uvs != null)
        {
            mesh.uvs0 = uvs;
        }
        return mesh;
    }

    /// <summary>The unit square in the xz plane, one quad, seen from above.</summary>
    public static MeshX Quad() => Build(
        [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)],
        [[0, 1, 2, 3]]);

    /// <summary>An open grid of <paramref name="n"/> × <paramref name="n"/> unit quads in the xz plane.</summary>
    public static MeshX Grid(int n)
    {
        var positions = new List<Vector3>();
        for (var i = 0; i <= n; i++)
        {
            for (var j = 0; j <= n; j++)
            {
                positions.Add(new Vector3(i, 0, j));
            }
        }
        var faces = new List<int[]>();
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var a = (i * (n + 1)) + j;
                faces.Add([a, a + 1, a + n + 2, a + n + 1]);
            }
        }
        return Build([.. positions], [.. faces]);
    }

    /// <summary>A regular polygon of <paramref name="n"/> corners in the xz plane.</summary>
    public static MeshX Polygon(int n)
    {
        var positions = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var a = -2 * MathF.PI * i / n;
            positions[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
        return Build(positions, [Enumerable.Range(0, n).ToArray()]);
    }

    /// <summary>
    /// A closed torus of 12 × 10 cells in two submeshes, with normals and texture coordinates per vertex, where every
    /// fourth pair of neighbouring cells is a pentagon and a triangle instead. The first submesh holds four quads only,
    /// so the pentagons' fifth corners keep clear of the other submesh's keys.
    /// </summary>
    public static MeshX MixedTorus()
    {
        const int rings = 12, segments = 10;
        var torus = MeshShapes.Torus(rings, segments);
        var quads = torus.submeshes![0].faces;
        var faces = new List<int[]>();
        for (var k = 0; k < quads.Length; k++)
        {
            if (k % 8 == 0 && k > 0 && (k % segments) + 1 < segments)
            {
                // Cells [a, b, c, d] and [b, e, f, c] outline a b e f c d; the diagonal c–a cuts off the triangle c d a.
                int[] p = quads[k], q = quads[k + 1];
                faces.Add([p[0], p[1], q[1], q[2], p[2]]);
                faces.Add([p[2], p[3], p[0]]);
                k++;
                continue;
            }
            faces.Add(quads[k]);
        }
        torus.submeshes = [new Submesh([.. faces.Take(4)]), new Submesh([.. faces.Skip(4)])];
        torus.content |= VertexContent.normal | VertexContent.uv0;
        torus.normals = [.. torus.positions!.Select(p => Vector3.Normalize(p - (Vector3.Normalize(p with { Y = 0 }) * 1f)))];
        torus.uvs0 = [.. torus.positions!.Select(p => new Vector2(p.X + p.Y, p.Z))];
        torus.name = "Mixed";
        return torus;
    }

    /// <summary>A closed torus of 6 × 5 cells, each split into two triangles, with texture coordinates per vertex.</summary>
    public static MeshX TriangleTorus()
    {
        var torus = MeshShapes.Torus(6, 5);
        torus.submeshes = [new Submesh([.. torus.submeshes![0].faces.SelectMany(q => new[] { new[] { q[0], q[1], q[2] }, [q[0], q[2], q[3]] })])];
        torus.content |= VertexContent.uv0;
        torus.uvs0 = [.. torus.positions!.Select(p => new Vector2(p.X - p.Y, p.Z))];
        torus.name = "Triangles";
        return torus;
    }

    /// <summary>
    /// Checks what every mesh must satisfy: list lengths, indices in range, faces of three or more corners, and, once
    /// the tables are built, opposite half-edges that run the other way and pair both ways (unless one-sided pairings
    /// are allowed, as where three faces share an edge).
    /// </summary>
    public static void AssertValid(MeshX mesh, bool allowOneSided = false)
    {
        Assert.False(mesh.buildMode);
        var vc = mesh.vertexCount;
        var pc = mesh.positions!.Count;
        Assert.All(mesh.posIndices!, p => Assert.InRange(p, 0, pc - 1));
        if (mesh.content.HasNormal())
        {
            Assert.Equal(mesh.normalPerPosition ? pc : vc, mesh.normals!.Count);
        }
        foreach (var (bit, list) in new (VertexContent, int?)[]
        {
            (VertexContent.tangent, mesh.tangents?.Count), (VertexContent.uv0, mesh.uvs0?.Count),
            (VertexContent.uv1, mesh.uvs1?.Count), (VertexContent.uv2, mesh.uvs2?.Count), (VertexContent.uv3, mesh.uvs3?.Count),
        })
        {
            if ((mesh.content & bit) != 0)
            {
                Assert.Equal(vc, list);
            }
        }
        foreach (var f in mesh.IterAllFaces())
        {
            var face = mesh.GetFaceVertexIndices(f);
            Assert.True(face.Length >= 3, $"face {f} has {face.Length} corners");
            Assert.All(face, v => Assert.InRange(v, 0, vc - 1));
        }
        if (!mesh.helpersInited)
        {
            return;
        }
        foreach (var e in mesh.IterAllEdges())
        {
            var n = mesh.GetNeighbor(e);
            if (!n.IsValid())
            {
                continue;
            }
            var ab = mesh.GetEdgeVertexIndices(e);
            var cd = mesh.GetEdgeVertexIndices(n);
            Assert.Equal(mesh.posIndices![ab[0]], mesh.posIndices[cd[1]]);
            Assert.Equal(mesh.posIndices[ab[1]], mesh.posIndices[cd[0]]);
            if (!allowOneSided)
            {
                Assert.Equal(e, mesh.GetNeighbor(n));
            }
        }
    }

    /// <summary>The outward normal of a face's first three corners.</summary>
    public static Vector3 FaceNormal(MeshX mesh, int[] face)
    {
        var a = mesh.positions![mesh.posIndices![face[0]]];
        var b = mesh.positions[mesh.posIndices[face[1]]];
        var c = mesh.positions[mesh.posIndices[face[2]]];
        return Vector3.Cross(b - a, c - a);
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // Few positions and vertices for many faces, so edges are shared by two or three faces, vertices repeat within a
    // face and many vertices share a position (seams); some positions and vertices stay unused.
    public static MeshX RandomTangle(Random random)
    {
        var positionCount = random.Next(3, 12);
        var vertexCount = random.Next(positionCount, positionCount * 2);
        var posIndices = new int[vertexCount];
        for (var v = 0; v < vertexCount; v++)
        {
            posIndices[v] = random.Next(positionCount);
        }
        var submeshes = new Submesh[random.Next(1, 4)];
        for (var s = 0; s < submeshes.Length; s++)
        {
            var faces = new int[random.Next(0, 10)][];
            for (var f = 0; f < faces.Length; f++)
            {
                faces[f] = new int[random.Next(3, 6)];
                for (var i = 0; i < faces[f].Length; i++)
                {
                    faces[f][i] = random.Next(vertexCount);
                }
            }
            submeshes[s] = new Submesh(faces);
        }
        return new MeshX
        {
            content = VertexContent.pos,
            positions = Enumerable.Range(0, positionCount).Select(_ => new Vector3(random.Next(5), random.Next(5), random.Next(5))).ToArray(),
            posIndices = posIndices,
            submeshes = submeshes,
        };
    }
}
