using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// The world's drawable components, kept as they are created and destroyed, so a frame's draw preparation visits
/// them in one flat pass instead of walking the scene tree.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _renderers = [];
    private Entry[] _entries = new Entry[16];
    private Watch[] _watches = new Watch[16];
    private Chunk[] _chunks = new Chunk[4];
    private readonly List<TextLabel3D> _labels = [];
    private readonly List<ParticleSystem> _particles = [];
    private readonly List<Light> _lights = [];

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<TextLabel3D> Labels => _labels;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public IReadOnlyList<Light> Lights => _lights;

    public static RenderRegistry Of(World world) => world.Services.GetOrAdd(static () => new RenderRegistry());

    /// <summary>The first running light, or null.</summary>
    public Light? MainLight
    {
        get
        {
            foreach (var l in _lights)
            {
                if (l.IsRunning)
                {
                    return l;
                }
            }
            return null;
        }
    }

    /// <summary>Renderers per chunk: a chunk's box lets culling skip its renderers together.</summary>
    internal const int ChunkSize = 64;

    /// <summary>One entry per renderer, in the order of <see cref="Renderers"/>, with its world box cached.</summary>
    internal Span<Entry> Entries => _entries.AsSpan(0, _renderers.Count);

    /// <summary>Each entry's transform and mesh with the versions its box was worked out at, packed apart for a quick scan.</summary>
    internal Span<Watch> Watches => _watches.AsSpan(0, _renderers.Count);

    /// <summary>The chunks of <see cref="ChunkSize"/> consecutive entries, the last one possibly short.</summary>
    internal Span<Chunk> Chunks => _chunks.AsSpan(0, (_renderers.Count + ChunkSize - 1) / ChunkSize);

    internal void Add(MeshRenderer r)
    {
        var i = _renderers.Count;
        r.RegistryIndex = i;
        if (i == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _watches, _watches.Length * 2);
        }
        if (i / ChunkSize == _chunks.Length)
        {
            Array.Resize(ref _chunks, _chunks.Length * 2);
        }
        _entries[i] = new Entry { Renderer = r, Transform = r.Transform };
        _watches[i] = new Watch { Transform = r.Transform };
        _renderers.Add(r);
        MarkStale(i);
    }

    /// <summary>The renderer's mesh changed: its cached box is out of date.</summary>
    internal void Invalidate(MeshRenderer r)
    {
        var i = r.RegistryIndex;
        if ((uint)i < (uint)_renderers.Count && _renderers[i] == r)
        {
            MarkStale(i);
        }
    }

    internal void MarkStale(int i)
    {
        _entries[i].Stale = true;
        _chunks[i / ChunkSize].Dirty = true;
    }

    /// <summary>Works entry <paramref name="i"/>'s world box out again from its mesh and transform as they are now.</summary>
    internal void Refresh(int i)
    {
        ref var e = ref _entries[i];
        ref var w = ref _watches[i];
        var mesh = e.Renderer.Mesh;
        e.Mesh = mesh;
        e.Stale = false;
        w.Mesh = mesh;
        w.Version = e.Transform.Version;
        if (mesh is null)
        {
            e.Drawable = false;
            return;
        }
        w.MeshVersion = mesh.Version;
        e.Drawable = mesh.VertexCount > 0;
        e.LocalBounds = mesh.Bounds;
        var b = mesh.Bounds.Transformed(e.Transform.LocalToWorld);
        e.Centre = b.Center;
        e.Extents = b.Extents;
    }

    /// <summary>
    /// Entry <paramref name="i"/>'s transform moved but its mesh is the one its box was worked out for: the box is
    /// moved at once from the mesh's bounds kept in the entry (the same figures <see cref="Refresh"/> gives), while the
    /// transform is still in the cache, instead of a later visit to the renderer and its mesh.
    /// </summary>
    internal void Follow(int i)
    {
        ref var e = ref _entries[i];
        if (e.Stale || !e.Drawable)
        {
            MarkStale(i);
            return;
        }
        ref var w = ref _watches[i];
        var b = e.LocalBounds.Transformed(w.Transform.LocalToWorld);
        e.Centre = b.Center;
        e.Extents = b.Extents;
        w.Version = w.Transform.Version;
        _chunks[i / ChunkSize].Dirty = true;
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.RegistryIndex;
        if ((uint)i >= (uint)_renderers.Count || _renderers[i] != r)
        {
            return;
        }
        // Swap with the last: O(1), and draw order does not depend on registration order.
        var end = _renderers.Count - 1;
        var last = _renderers[end];
        _renderers[i] = last;
        _entries[i] = _entries[end];
        _entries[end] = default;
        _watches[i] = _watches[end];
        _watches[end] = default;
        last.RegistryIndex = i;
        _renderers.RemoveAt(end);
        r.RegistryIndex = -1;
        _chunks[i / ChunkSize].Dirty = true;
        _chunks[end / ChunkSize].Dirty = true;
    }

    internal void Add(TextLabel3D l) => _labels.Add(l);

    internal void Remove(TextLabel3D l) => _labels.Remove(l);

    internal void Add(ParticleSystem p) => _particles.Add(p);

    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);

    /// <summary>
    /// What draw preparation needs of a renderer without visiting it: its transform and mesh, whether it has anything
    /// to draw, and its world box. Culling reads these in one sequential pass.
    /// </summary>
    internal struct Entry
    {
        public MeshRenderer Renderer;
        public Transform Transform;
        public Mesh? Mesh;
        public bool Stale;
        public bool Drawable;
        public Vector3 Centre;
        public Vector3 Extents;
        // The mesh's own bounds when the box was worked out.
        public Bounds LocalBounds;
    }

    /// <summary>A renderer's transform and mesh, and the versions of them that the entry's box was worked out at.</summary>
    internal struct Watch
    {
        public Transform Transform;
        public Mesh? Mesh;
        public int Version;
        public int MeshVersion;
    }

    /// <summary>The box around a chunk's drawable entries and how many there are; dirty when an entry of it changed.</summary>
    internal struct Chunk
    {
        public bool Dirty;
        public int Drawable;
        public Vector3 Centre;
        public Vector3 Extents;
    }
}
