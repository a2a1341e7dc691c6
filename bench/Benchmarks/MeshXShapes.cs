using SnakeFlip.MeshX;
using PolyMesh = SnakeFlip.MeshX.MeshX;

namespace SnakeFlip.Benchmarks;

/// <summary>The meshes the subdivision benchmarks run on, made fresh (without adjacency) on every call.</summary>
internal static class MeshXShapes
{
    /// <summary>The names <see cref="Make"/> knows.</summary>
    public static readonly string[] Names = ["Torus256", "Triangles100k", "MixedPentagons"];

    public static PolyMesh Make(string name) => name switch
    {
        // 65,536 quads.
        "Torus256" => MeshShapes.Torus(256, 256),
        // 224 × 224 quads split along a diagonal: 100,352 triangles.
        "Triangles100k" => Triangulated(MeshShapes.Torus(224, 224)),
        // 256 × 256 quads where every fourth pair of neighbours becomes a pentagon and a triangle.
        "MixedPentagons" => WithPentagons(MeshShapes.Torus(256, 256), 256),
        _ => throw new ArgumentException("unknown mesh " + name, nameof(name)),
    };

    private static PolyMesh Triangulated(PolyMesh mesh)
    {
        var faces = new List<int[]>();
        foreach (var q in mesh.submeshes![0].faces)
        {
            faces.Add([q[0], q[1], q[2]]);
            faces.Add([q[0], q[2], q[3]]);
        }
        mesh.submeshes = [new Submesh([.. faces])];
        mesh.name = "Triangles";
        return mesh;
    }

    // Torus cells k and k + 1 of one ring, [a, b, c, d] and [b, e, f, c], outline the hexagon a b e f c d; the
    // diagonal c–a cuts it into the pentagon a b e f c and the triangle c d a, both wound like the quads.
    private static PolyMesh WithPentagons(PolyMesh mesh, int segments)
    {
        var quads = mesh.submeshes![0].faces;
        var faces = new List<int[]>();
        for (var k = 0; k < quads.Length; k++)
        {
            if (k % 8 == 0 && (k % segments) + 1 < segments)
            {
                int[] p = quads[k], q = quads[k + 1];
                faces.Add([p[0], p[1], q[1], q[2], p[2]]);
                faces.Add([p[2], p[3], p[0]]);
                k++;
                continue;
            }
            faces.Add(quads[k]);
        }
        mesh.submeshes = [new Submesh([.. faces])];
        mesh.name = "Mixed";
        return mesh;
    }
}
