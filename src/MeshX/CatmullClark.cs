using SnakeFlip.Engine;

namespace SnakeFlip.MeshX;

/// <summary>
/// Catmull–Clark subdivision of a <see cref="MeshX"/>, an engine mesh or a scene object's mesh. Texture seams keep
/// one new position but one vertex per side; normals are per position and averaged with the positions.
/// </summary>
/// <remarks>
/// New points are found again through integer keys: a face point key is odd, an edge point key even. Keys stay
/// unique while a mesh has at most 64 submeshes, fewer than 2^23 faces per submesh and at most four corners per
/// face; beyond that two points can share a key and the step fails on the duplicate.
/// </remarks>
public static partial class CatmullClark
{
    public static readonly int keyBitsSubmeshes = 6;
    public static readonly int keyBitsSubmeshFaces = 29 - keyBitsSubmeshes;
    public static readonly int keyMaxSubmeshes = 1 << keyBitsSubmeshes;
    public static readonly int keyMaxSubmeshFaces = 1 << keyBitsSubmeshFaces;

    /// <summary>The attributes stored per position.</summary>
    public static readonly VertexContent maskPosition = VertexContent.pos | VertexContent.normal;

    /// <summary>The attributes stored per vertex.</summary>
    public static readonly VertexContent maskVertex =
        VertexContent.tangent | VertexContent.uv0 | VertexContent.uv1 | VertexContent.uv2 | VertexContent.uv3;

    /// <summary>The key of a face point: odd.</summary>
    public static int GetFacePointKey(int si, int fi) => ((si ^ (fi << keyBitsSubmeshes)) << 1) | 1;

    /// <summary>The key of the face point of <paramref name="f"/>.</summary>
    public static int GetFacePointKey(Face f) => GetFacePointKey(f.submesh, f.index);

    /// <summary>The key of an edge point: even.</summary>
    public static int GetEdgePointKey(int si, int fi, int ei) => (ei ^ ((si ^ (fi << keyBitsSubmeshes)) << 2)) << 1;

    /// <summary>The key of the edge point of <paramref name="e"/>.</summary>
    public static int GetEdgePointKey(Edge e) => GetEdgePointKey(e.face.submesh, e.face.index, e.index);

    /// <summary>
    /// <paramref name="iterations"/> steps, each on the previous result, named after the input with "/s" and the
    /// count; below 1 it returns <paramref name="mesh"/> itself.
    /// </summary>
    public static MeshX Subdivide(MeshX mesh, int iterations, Options options) => Subdivide(mesh, iterations, options, null);

    /// <summary>
    /// <paramref name="iterations"/> steps as <see cref="Subdivide(MeshX, int, Options)"/> does them, calling
    /// <paramref name="stepDone"/> with the number of steps done after each one (for progress and timing).
    /// </summary>
    public static MeshX Subdivide(MeshX mesh, int iterations, Options options, Action<int>? stepDone)
    {
        if (iterations < 1)
        {
            return mesh;
        }
        Prepare(mesh, options);
        // The meshes between steps are never handed out: they keep their faces flat and get only the tables the next
        // step reads, derived from their parent's.
        var result = mesh;
        for (var i = 0; i < iterations; i++)
        {
            result = new Step(result, options).Run(last: i == iterations - 1);
            stepDone?.Invoke(i + 1);
        }
        result.name = mesh.name + "/s" + iterations.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return result;
    }

    // What a step needs of its input, which it adds to the mesh: the adjacency tables and normals per position.
    private static void Prepare(MeshX mesh, Options options)
    {
        if (!mesh.helpersInited)
        {
            mesh.InitHelpers(new Workers(options.maxThreads, options.chunkSize));
        }
        if (options.refuseNonManifold)
        {
            mesh.RefuseNonManifold();
        }
        if (!mesh.normalPerPosition)
        {
            mesh.MakeNormalPerPosition();
        }
    }

    /// <summary>Converts, subdivides and converts back; the result is always a new engine mesh, even for 0 iterations.</summary>
    public static Mesh Subdivide(Mesh mesh, int iterations, Options options) =>
        Subdivide(new MeshX(mesh), iterations, options).ConvertToMesh();

    /// <summary>Replaces the mesh of <paramref name="obj"/>'s mesh component by its subdivision; below 1 iteration nothing happens.</summary>
    public static void Subdivide(SceneObject obj, int iterations, Options options)
    {
        if (iterations < 1)
        {
            return;
        }
        var filter = CheckMeshFilter(obj);
        filter.Mesh = Subdivide(filter.Mesh!, iterations, options);
    }

    /// <summary>The mesh component of <paramref name="obj"/>, refusing an absent object, a missing component and a component without a mesh.</summary>
    public static MeshFilter CheckMeshFilter(SceneObject? obj)
    {
        if (obj is null)
        {
#pragma warning disable CA2201 // An absent object is reported the way the platform reports a null reference.
            throw new NullReferenceException("No scene object specified");
#pragma warning restore CA2201
        }
        var filter = obj.GetComponent<MeshFilter>() ?? throw new ArgumentException("No MeshFilter found for " + obj.Name);
        if (filter.Mesh is null)
        {
            throw new InvalidOperationException("No mesh set to " + obj.Name);
        }
        return filter;
    }

    /// <summary>
    /// One step: every face of n corners becomes n quads. Builds <paramref name="mesh"/>'s adjacency and per-position
    /// normals first when it lacks them.
    /// </summary>
    public static MeshX Subdivide(MeshX mesh, Options options)
    {
        Prepare(mesh, options);
        return new Step(mesh, options).Run(last: true);
    }

    /// <summary>One step as it runs between iterations: faces left flat, and the tables for the next step made.</summary>
    internal static MeshX SubdivideForNextStep(MeshX mesh, Options options)
    {
        Prepare(mesh, options);
        return new Step(mesh, options).Run(last: false);
    }
}
