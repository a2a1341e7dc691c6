using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>Every visible opaque object of one mesh and one material this frame: drawn in one instanced call.</summary>
public sealed class DrawBatch
{
    private Matrix4x4[] _matrices = new Matrix4x4[16];

    internal DrawBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; private set; }

    public Material Material { get; private set; }

    /// <summary>The instances' object-to-world matrices; the first <see cref="Count"/> are this frame's.</summary>
    public Matrix4x4[] Matrices => _matrices;

    public int Count { get; private set; }

    internal int LastUsedFrame { get; set; }

    internal void Clear() => Count = 0;

    /// <summary>The batch, emptied, for another pair (none: set aside, holding on to neither).</summary>
    internal DrawBatch Reuse(Mesh? mesh, Material? material)
    {
        Mesh = mesh!;
        Material = material!;
        Count = 0;
        LastUsedFrame = 0;
        return this;
    }

    internal void Add(in Matrix4x4 m)
    {
        if (Count == _matrices.Length)
        {
            Array.Resize(ref _matrices, _matrices.Length * 2);
        }
        _matrices[Count++] = m;
    }
}
