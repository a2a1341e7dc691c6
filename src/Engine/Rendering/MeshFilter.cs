namespace SnakeFlip.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The shared mesh ("Builtin/Cube" in templates, or a mesh made in code).</summary>
    public Mesh? Mesh { get; set; }
}
