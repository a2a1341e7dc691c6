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

    /// <summary>One entry per renderer, in the order of <see cref="Renderers"/>, with its world box cached.</summary>
    internal Span<Entry> Entries => _entries.AsSpan(0, _renderers.Count);

    /// <summary>Each entry's transform and the version its cached box was worked out at, packed apart for a quick scan.</summary>
    internal Span<Watch> Watches => _watches.AsSpan(0, _renderers.Count);

    internal void Add(MeshRenderer r)
    {
        r.RegistryIndex = _renderers.Count;
        if (_renderers.Count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _watches, _watches.Length * 2);
        }
        _entries[_renderers.Count] = new Entry { Renderer = r, Transform = r.Transform, Stale = true };
        _watches[_renderers.Count] = new Watch { Transform = r.Transform };
        _renderers.Add(r);
    }

    /// <summary>The renderer's mesh changed: its cached box is out of date.</summary>
    internal void Invalidate(MeshRenderer r)
    {
        var i = r.RegistryIndex;
        if ((uint)i < (uint)_renderers.Count && _renderers[i] == r)
        {
            _entries[i].Stale = true;
        }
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
    }

    internal void Add(TextLabel3D l) => _labels.Add(l);

    internal void Remove(TextLabel3D l) => _labels.Remove(l);

    internal void Add(ParticleSystem p) => _particles.Add(p);

    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);

    /// <summary>
    /// What draw preparation needs of a renderer without visiting it: its transform and mesh, the versions they had
    /// when the world box was worked out, and the box. Culling reads these in one sequential pass.
    /// </summary>
    internal struct Entry
    {
        public MeshRenderer Renderer;
        public Transform Transform;
        public Mesh? Mesh;
        public int MeshVersion;
        public bool Stale;
        public bool Drawable;
        public Vector3 Centre;
        public Vector3 Extents;

        /// <summary>Works the world box out again from the renderer's mesh and transform as they are now.</summary>
        public void Refresh()
        {
            var mesh = Renderer.Mesh;
            Mesh = mesh;
            Stale = false;
            if (mesh is null)
            {
                Drawable = false;
                return;
            }
            MeshVersion = mesh.Version;
            Drawable = mesh.VertexCount > 0;
            var b = mesh.Bounds.Transformed(Transform.LocalToWorld);
            Centre = b.Center;
            Extents = b.Extents;
        }
    }

    /// <summary>A renderer's transform and the version of it that the entry's box was worked out at.</summary>
    internal struct Watch
    {
        public Transform Transform;
        public int Version;
    }
}
