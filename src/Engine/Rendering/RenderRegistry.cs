namespace SnakeFlip.Engine;

/// <summary>
/// The world's drawable components, kept as they are created and destroyed, so a frame's draw preparation visits
/// them in one flat pass instead of walking the scene tree.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _renderers = [];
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

    internal void Add(MeshRenderer r)
    {
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.RegistryIndex;
        if ((uint)i >= (uint)_renderers.Count || _renderers[i] != r)
        {
            return;
        }
        // Swap with the last: O(1), and draw order does not depend on registration order.
        var last = _renderers[^1];
        _renderers[i] = last;
        last.RegistryIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.RegistryIndex = -1;
    }

    internal void Add(TextLabel3D l) => _labels.Add(l);

    internal void Remove(TextLabel3D l) => _labels.Remove(l);

    internal void Add(ParticleSystem p) => _particles.Add(p);

    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);
}
