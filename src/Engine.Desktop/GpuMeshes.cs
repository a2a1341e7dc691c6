/*
 * Turns engine meshes into native ones and caches them by mesh, each entry holding the version it
 * was built from. Get answers from the cache while the versions match; otherwise it unloads the
 * old copy, has Upload build a new one and stores that. The arrays Upload fills belong to the
 * native mesh, so unloading frees them along with the GPU buffers. Dispose unloads what is left
 * and needs the GL context still open.
 */
using System.Runtime.InteropServices;

namespace SnakeFlip.Engine.Desktop;

/// <summary>Engine meshes uploaded to the GPU, once per mesh and again whenever the mesh changes.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<Mesh, (Raylib_cs.Mesh Gpu, int Version)> _uploaded = [];

    public Raylib_cs.Mesh Get(Mesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            return e.Gpu;
        }
        // A mesh seen for the first time leaves e at its default, whose VaoId is 0, so there is
        // nothing to unload.
        if (e.Gpu.VaoId != 0)
        {
            Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        }
        var gpu = Upload(mesh);
        _uploaded[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    private static Raylib_cs.Mesh Upload(Mesh mesh)
    {
        var tris = mesh.Triangles;
        var pos = mesh.Positions;
        // Normals or UVs that don't match the positions one to one are ignored: normals then point
        // straight up and UVs become (0, 0), stored as (0, 1) after the flip.
        var nrm = mesh.Normals.Length == pos.Length ? mesh.Normals : null;
        var uv = mesh.UV.Length == pos.Length ? mesh.UV : null;
        // Indices are 16-bit natively; a larger mesh is drawn unindexed.
        var indexed = pos.Length <= ushort.MaxValue;
        // With 70,000 positions and 300,000 indices this gives 300,000 vertices, one per triangle
        // corner.
        var n = indexed ? pos.Length : tris.Length;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = tris.Length / 3,
            Vertices = Alloc<float>(n * 3),
            Normals = Alloc<float>(n * 3),
            TexCoords = Alloc<float>(n * 2),
        };
        for (var i = 0; i < n; i++)
        {
            var src = indexed ? i : tris[i];
            var p = pos[src];
            m.Vertices[(i * 3) + 0] = p.X;
            m.Vertices[(i * 3) + 1] = p.Y;
            m.Vertices[(i * 3) + 2] = p.Z;
            var q = nrm is null ? System.Numerics.Vector3.UnitY : nrm[src];
            m.Normals[(i * 3) + 0] = q.X;
            m.Normals[(i * 3) + 1] = q.Y;
            m.Normals[(i * 3) + 2] = q.Z;
            var t = uv is null ? default : uv[src];
            m.TexCoords[(i * 2) + 0] = t.X;
            // Images are stored top row first; engine UVs have v up.
            m.TexCoords[(i * 2) + 1] = 1f - t.Y;
        }
        if (indexed)
        {
            m.Indices = Alloc<ushort>(tris.Length);
            for (var i = 0; i < tris.Length; i++)
            {
                m.Indices[i] = (ushort)tris[i];
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    // The native side frees these with free() when the mesh is unloaded.
    private static T* Alloc<T>(int count) where T : unmanaged => (T*)NativeMemory.AllocZeroed((nuint)Math.Max(1, count), (nuint)sizeof(T));

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(gpu);
        }
        _uploaded.Clear();
    }
}
