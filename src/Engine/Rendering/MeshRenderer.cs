namespace SnakeFlip.Engine;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a material.</summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;
    private bool _meshKnown;
    private Material? _own;

    /// <summary>The material asset, shared by every renderer that uses it: changing it changes them all.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>
    /// This renderer's own copy of its material, made from the shared one on first use (a plain lit material if it
    /// has none) and drawn from then on: changing it changes this renderer only. Setting
    /// <see cref="SharedMaterial"/> afterwards drops the copy; the next use makes a fresh one.
    /// </summary>
    public Material OwnMaterial
    {
        get
        {
            if (_own is null || !ReferenceEquals(SharedMaterial, _own))
            {
                _own = SharedMaterial?.Clone() ?? new Material();
                SharedMaterial = _own;
            }
            return _own;
        }
    }

    /// <summary>Whether the renderer draws at all.</summary>
    public bool Visible { get; set; } = true;

    public bool CastShadows { get; set; } = true;

    public Mesh? Mesh
    {
        get
        {
            if (!_meshKnown || _mesh is null)
            {
                var filter = SceneObject.GetComponent<MeshFilter>();
                _mesh = filter?.Mesh;
                _meshKnown = filter is not null;
            }
            return _mesh;
        }
    }

    /// <summary>The world-axis box around the mesh as placed now.</summary>
    public Bounds WorldBounds => Mesh is { } m ? m.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, default);

    /// <summary>The mesh's own box in its local space.</summary>
    public Bounds LocalBounds => Mesh?.Bounds ?? default;

    internal int RegistryIndex { get; set; } = -1;

    internal void ForgetMesh()
    {
        _meshKnown = false;
        if (RegistryIndex >= 0)
        {
            RenderRegistry.Of(World).Invalidate(this);
        }
    }

    protected internal override void OnCreated() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDestroyed() => RenderRegistry.Of(World).Remove(this);
}
