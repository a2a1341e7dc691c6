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

    /// <summary>Renderers of this pair that became drawable in the frame being prepared, counted while batches are made ahead.</summary>
    internal int Made { get; set; }

    /// <summary>Makes room for <paramref name="count"/> instances at once (in the same doubling steps as drawing would).</summary>
    internal void Reserve(int count)
    {
        var length = _matrices.Length;
        while (length < count)
        {
            length *= 2;
        }
        if (length != _matrices.Length)
        {
            Array.Resize(ref _matrices, length);
        }
    }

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
