using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// A triangle mesh: per-vertex arrays of equal length (positions, and optionally normals, four-component tangents
/// and up to four sets of texture coordinates) and submeshes, each a list of vertex-index triples.
/// An empty optional array means the mesh lacks that attribute.
/// </summary>
public sealed class Mesh
{
    private readonly Vector2[][] _uvs = [[], [], [], []];
    private readonly List<int[]> _submeshes = [[]];
    private Vector3[] _positions = [];

    public string Name { get; set; } = "";

    public int VertexCount => _positions.Length;

    /// <summary>Bumped on every change, so a renderer can tell its cached upload is stale.</summary>
    public int Version { get; private set; }

    public Vector3[] Positions
    {
        get => _positions;
        set
        {
            _positions = value ?? [];
            Changed();
        }
    }

    public Vector3[] Normals { get; set; } = [];

    /// <summary>Tangents with handedness in W.</summary>
    public Vector4[] Tangents { get; set; } = [];

    public Vector4[] Colors { get; set; } = [];

    public Bounds Bounds { get; private set; }

    public int SubmeshCount
    {
        get => _submeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_submeshes.Count < value)
            {
                _submeshes.Add([]);
            }
            if (_submeshes.Count > value)
            {
                _submeshes.RemoveRange(value, _submeshes.Count - value);
            }
            Changed();
        }
    }

    /// <summary>Texture coordinates of set 0 to 3; empty when absent.</summary>
    public Vector2[] GetUVs(int channel) => _uvs[channel];

    public void SetUVs(int channel, Vector2[] uvs)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)channel, 3u, nameof(channel));
        _uvs[channel] = uvs ?? [];
        Changed();
    }

    public Vector2[] UV
    {
        get => _uvs[0];
        set => SetUVs(0, value);
    }

    /// <summary>The triangles of one submesh, as vertex indices in threes.</summary>
    public int[] GetTriangles(int submesh) => _submeshes[submesh];

    public void SetTriangles(int[] triangles, int submesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"A triangle list needs a multiple of 3 indices, not {triangles.Length}.", nameof(triangles));
        }
        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)_positions.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {i} is outside the {_positions.Length} vertices.");
            }
        }
        if (submesh >= _submeshes.Count)
        {
            SubmeshCount = submesh + 1;
        }
        _submeshes[submesh] = triangles;
        Changed();
    }

    /// <summary>All triangles of all submeshes, in submesh order.</summary>
    public int[] Triangles => _submeshes.SelectMany(static t => t).ToArray();

    public void Clear()
    {
        _positions = [];
        Normals = [];
        Tangents = [];
        Colors = [];
        for (var i = 0; i < 4; i++)
        {
            _uvs[i] = [];
        }
        _submeshes.Clear();
        _submeshes.Add([]);
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_positions.Length];
        foreach (var tris in _submeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _positions[tris[i]];
                var b = _positions[tris[i + 1]];
                var c = _positions[tris[i + 2]];
                // Clockwise as seen from outside in this left-handed world.
                var face = Vector3.Cross(b - a, c - a);
                n[tris[i]] += face;
                n[tris[i + 1]] += face;
                n[tris[i + 2]] += face;
            }
        }
        for (var i = 0; i < n.Length; i++)
        {
            var len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        Normals = n;
        Version++;
    }

    private void Changed()
    {
        Version++;
        RecalculateBounds();
    }

    public override string ToString() => Name;
}
