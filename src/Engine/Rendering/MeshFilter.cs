namespace SnakeFlip.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    /// <summary>The shared mesh ("Builtin/Cube" in templates, or a mesh made in code).</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            Changed();
        }
    }

    protected internal override void OnDestroyed() => Changed();

    // The renderer keeps the mesh at hand so a frame's draw preparation need not visit the filter.
    private void Changed()
    {
        if (SceneObject is { } o)
        {
            o.GetComponent<MeshRenderer>()?.ForgetMesh();
        }
    }
}
