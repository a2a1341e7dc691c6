/*
 * Builds simple meshes in code and hands them out through properties or by path with TryGet.
 * Reading a property, directly or through TryGet, runs that mesh's Make method the first time and
 * returns the same Mesh object afterwards. The builders fill parallel position, normal and UV
 * lists, in which one index means one vertex, and pass them with a triangle index list to Finish.
 * The curved and boxed shapes add triangles through AddQuad and AddTriangle, which read the lists
 * to settle the winding, so a shape's vertices must be added before its triangles. The quad and
 * the plane give their indices by hand, already wound.
 */
using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// Built-in meshes, addressed as "Builtin/Cube", "Builtin/Sphere", "Builtin/Cylinder", "Builtin/Quad", "Builtin/Plane".
/// Front faces wind clockwise seen from outside. Each is made once and shared.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Lazy runs each factory at most once, even with several threads asking. Since callers then
    /// hold the same Mesh, changing it in one place changes it for all of them.
    /// </summary>
    private static readonly Lazy<Mesh> CubeMesh = new(MakeCube);
    private static readonly Lazy<Mesh> SphereMesh = new(() => MakeSphere(24, 16));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => MakeCylinder(24));
    private static readonly Lazy<Mesh> QuadMesh = new(MakeQuad);
    private static readonly Lazy<Mesh> PlaneMesh = new(MakePlane);
    private static readonly Lazy<Mesh> BandedCubeMesh = new(() => MakeBandedCube(BandedCubeBands));

    /// <summary>Bands of "Builtin/BandedCube" along y.</summary>
    public const int BandedCubeBands = 24;

    /// <summary>Unit cube centred on the origin, one quad of 4 vertices per side.</summary>
    public static Mesh Cube => CubeMesh.Value;

    /// <summary>Sphere of diameter 1.</summary>
    public static Mesh Sphere => SphereMesh.Value;

    /// <summary>Cylinder of diameter 1 and height 2 along y, with caps.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;

    /// <summary>1×1 quad in the xy plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad => QuadMesh.Value;

    /// <summary>10×10 plane in the xz plane facing +y.</summary>
    public static Mesh Plane => PlaneMesh.Value;

    /// <summary>
    /// Unit cube centred on the origin whose four sides are cut into <see cref="BandedCubeBands"/> bands along y, so a
    /// deformer (a bend along y) has vertices to move all along its height.
    /// </summary>
    public static Mesh BandedCube => BandedCubeMesh.Value;

    /// <summary>
    /// The match is exact and case-sensitive. For an unknown path the result is false and mesh is
    /// null despite its non-nullable type, so check the result before using it.
    /// </summary>
    public static bool TryGet(string path, out Mesh mesh)
    {
        mesh = path switch
        {
            "Builtin/Cube" => Cube,
            "Builtin/Sphere" => Sphere,
            "Builtin/Cylinder" => Cylinder,
            "Builtin/Quad" => Quad,
            "Builtin/Plane" => Plane,
            "Builtin/BandedCube" => BandedCube,
            _ => null!,
        };
        return mesh is not null;
    }

    private static Mesh MakeCube()
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // Corners are not shared between sides, because each side needs its own flat normal and
        // full 0 to 1 UVs: 6 sides of 4 vertices make 24.
        foreach (var n in normals)
        {
            // Two axes spanning the face, chosen so (u × v) points along n.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            // For n = +x, u is −z and v is +y, so the texture stands upright on the four sides.
            // The y faces take x as u because the cross product of y with ±y would be zero.
            var v = Vector3.Cross(n, u);
            var b = pos.Count;
            var c = n * 0.5f;
            pos.Add(c - (u * 0.5f) - (v * 0.5f));
            pos.Add(c - (u * 0.5f) + (v * 0.5f));
            pos.Add(c + (u * 0.5f) + (v * 0.5f));
            pos.Add(c + (u * 0.5f) - (v * 0.5f));
            uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            for (var i = 0; i < 4; i++)
            {
                nrm.Add(n);
            }
            // The corners go round as −u−v, −u+v, +u+v, +u−v, whose cross product points along −n.
            // AddTriangle therefore swaps both triangles, giving b, b+2, b+1 and b, b+3, b+2.
            AddQuad(tris, b, b + 1, b + 2, b + 3, pos, nrm);
        }
        return Finish("Cube", pos, nrm, uv, tris);
    }

    private static Mesh MakeBandedCube(int bands)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        // The four sides around y, each a strip of quads from bottom to top.
        Vector3[] sides = [Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ];
        foreach (var n in sides)
        {
            var u = Vector3.Cross(Vector3.UnitY, n);
            var b = pos.Count;
            // One more row than bands, since the bands share the rows between them: 24 bands give
            // 25 rows of 2, or 50 vertices a side.
            for (var i = 0; i <= bands; i++)
            {
                // The float cast avoids integer division. With 24 bands, row 6 lies at 0.25 − 0.5
                // = −0.25.
                var y = (i / (float)bands) - 0.5f;
                pos.Add((n * 0.5f) - (u * 0.5f) + new Vector3(0, y, 0));
                pos.Add((n * 0.5f) + (u * 0.5f) + new Vector3(0, y, 0));
                nrm.Add(n);
                nrm.Add(n);
                uv.Add(new Vector2(0, y + 0.5f));
                uv.Add(new Vector2(1, y + 0.5f));
            }
            for (var i = 0; i < bands; i++)
            {
                // Row i starts at b + 2i and the next row 2 later, so a, a+1, a+3, a+2 goes round
                // the band's edge rather than crossing it.
                var a = b + (i * 2);
                AddQuad(tris, a, a + 1, a + 3, a + 2, pos, nrm);
            }
        }
        // The two ends stay single quads with vertices of their own, which brings the total to 4 ×
        // 50 + 8 = 208. A deformer has to move these corners just as it moves the matching ones on
        // the sides.
        foreach (var n in new[] { Vector3.UnitY, -Vector3.UnitY })
        {
            var b = pos.Count;
            var c = n * 0.5f;
            pos.AddRange([c + new Vector3(-0.5f, 0, -0.5f), c + new Vector3(-0.5f, 0, 0.5f), c + new Vector3(0.5f, 0, 0.5f), c + new Vector3(0.5f, 0, -0.5f)]);
            nrm.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            AddQuad(tris, b, b + 1, b + 2, b + 3, pos, nrm);
        }
        return Finish("BandedCube", pos, nrm, uv, tris);
    }

    private static Mesh MakeSphere(int segments, int rings)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // The last column repeats the first one's place with a texture u of 1 instead of 0.
            // Without it the last segment would run the texture backwards from 23/24 to 0.
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                pos.Add(n * 0.5f);
                nrm.Add(n);
                uv.Add(new Vector2(s / (float)segments, 1 - (r / (float)rings)));
            }
        }
        // Vertices per row, counting the repeated seam column: 25 for 24 segments, so vertex (r,
        // s) is at r × 25 + s.
        var w = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * w) + s;
                var b = a + w;
                // At the poles a whole row falls on practically one point, so one triangle of each
                // quad there has next to no area and the other closes the cap.
                AddQuad(tris, a, a + 1, b + 1, b, pos, nrm);
            }
        }
        return Finish("Sphere", pos, nrm, uv, tris);
    }

    private static Mesh MakeCylinder(int segments)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            // Each step adds a top vertex at 2s and a bottom one at 2s + 1; the quads below rely
            // on that order.
            pos.Add((n * 0.5f) + Vector3.UnitY);
            pos.Add((n * 0.5f) - Vector3.UnitY);
            nrm.Add(n);
            nrm.Add(n);
            uv.Add(new Vector2(s / (float)segments, 1));
            uv.Add(new Vector2(s / (float)segments, 0));
        }
        for (var s = 0; s < segments; s++)
        {
            var a = s * 2;
            AddQuad(tris, a, a + 2, a + 3, a + 1, pos, nrm);
        }
        // The caps repeat the rim with normals along y, so that the edge shades sharply instead of
        // blending with the side.
        foreach (var y in new[] { 1f, -1f })
        {
            var centre = pos.Count;
            pos.Add(new Vector3(0, y, 0));
            nrm.Add(new Vector3(0, y, 0));
            uv.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                pos.Add(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f));
                nrm.Add(new Vector3(0, y, 0));
                uv.Add(new Vector2(0.5f + (MathF.Cos(theta) * 0.5f), 0.5f + (MathF.Sin(theta) * 0.5f)));
            }
            for (var s = 0; s < segments; s++)
            {
                // A fan round the centre vertex. The same order serves both caps because
                // AddTriangle swaps it for the top one. The rim's repeated last vertex keeps
                // centre + 2 + s in range without wrapping.
                AddTriangle(tris, centre, centre + 1 + s, centre + 2 + s, pos, nrm);
            }
        }
        return Finish("Cylinder", pos, nrm, uv, tris);
    }

    private static Mesh MakeQuad()
    {
        List<Vector3> pos = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)];
        List<Vector3> nrm = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        List<Vector2> uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        // These indices skip AddTriangle, so the corner order itself sets the winding: (0, 1, 0) ×
        // (1, 1, 0) = (0, 0, −1), which agrees with the normals. Reordering the corners can turn
        // the quad round.
        return Finish("Quad", pos, nrm, uv, [0, 1, 2, 0, 2, 3]);
    }

    private static Mesh MakePlane()
    {
        List<Vector3> pos = [new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)];
        List<Vector3> nrm = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        List<Vector2> uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        return Finish("Plane", pos, nrm, uv, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>Adds a triangle wound so its face normal agrees with the vertex normals.</summary>
    private static void AddTriangle(List<int> tris, int a, int b, int c, List<Vector3> pos, List<Vector3> nrm)
    {
        // A negative dot product means the triangle faces against its normals, and swapping two
        // corners turns it. A triangle with no area gives 0 and is kept as it came.
        var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (Vector3.Dot(face, nrm[a] + nrm[b] + nrm[c]) < 0)
        {
            (b, c) = (c, b);
        }
        tris.AddRange([a, b, c]);
    }

    /// <summary>
    /// The corners must follow the quad's edge in either direction, as it is cut along the diagonal
    /// from a to c. Each half is wound on its own.
    /// </summary>
    private static void AddQuad(List<int> tris, int a, int b, int c, int d, List<Vector3> pos, List<Vector3> nrm)
    {
        AddTriangle(tris, a, b, c, pos, nrm);
        AddTriangle(tris, a, c, d, pos, nrm);
    }

    /// <summary>
    /// The name is given without the "Builtin/" prefix that TryGet expects.
    /// </summary>
    private static Mesh Finish(string name, List<Vector3> pos, List<Vector3> nrm, List<Vector2> uv, List<int> tris)
    {
        var m = new Mesh { Name = name, Positions = [.. pos], Normals = [.. nrm] };
        m.UV = [.. uv];
        m.SetTriangles([.. tris], 0);
        return m;
    }
}
