using System.Collections;
using System.Numerics;

namespace SnakeFlip.MeshX;

/// <summary>
/// One of the seven vertex attributes seen as a column: its content bit, its width in floats (3 for position,
/// normal and tangent, 2 for the texture sets), the field of a <see cref="Vertex"/> that holds it and the list of a
/// <see cref="MeshX"/> that stores it. One loop over <see cref="All"/> stands for the seven-way ladder of ifs.
/// </summary>
/// <remarks>
/// Position, and the normal when <see cref="MeshX.normalPerPosition"/> is true, are stored one per position; the
/// others one per vertex. Normals and tangents average as normalized sums, the others as means.
/// </remarks>
internal readonly record struct AttributeColumn(VertexContent Bit, int Width)
{
    public static readonly AttributeColumn Position = new(VertexContent.pos, 3);
    public static readonly AttributeColumn Normal = new(VertexContent.normal, 3);
    public static readonly AttributeColumn Tangent = new(VertexContent.tangent, 3);
    public static readonly AttributeColumn Uv0 = new(VertexContent.uv0, 2);
    public static readonly AttributeColumn Uv1 = new(VertexContent.uv1, 2);
    public static readonly AttributeColumn Uv2 = new(VertexContent.uv2, 2);
    public static readonly AttributeColumn Uv3 = new(VertexContent.uv3, 2);

    /// <summary>All seven, in content-bit order.</summary>
    public static readonly AttributeColumn[] All = [Position, Normal, Tangent, Uv0, Uv1, Uv2, Uv3];

    /// <summary>The texture sets 0 to 3, by set number.</summary>
    public static readonly AttributeColumn[] Uvs = [Uv0, Uv1, Uv2, Uv3];

    /// <summary>True for normal and tangent: averaged as a normalized sum rather than a mean.</summary>
    public bool IsDirection => Bit is VertexContent.normal or VertexContent.tangent;

    /// <summary>True when <paramref name="content"/> has this attribute.</summary>
    public bool In(VertexContent content) => (content & Bit) != 0;

    /// <summary>True when <paramref name="mesh"/> stores this attribute one per position.</summary>
    public bool IsPerPosition(MeshX mesh) => Bit == VertexContent.pos || (Bit == VertexContent.normal && mesh.normalPerPosition);

    /// <summary>The field of <paramref name="v"/> that holds a three-float attribute.</summary>
    public ref Vector3 Vector3Of(ref Vertex v)
    {
        switch (Bit)
        {
            case VertexContent.pos:
                return ref v.position;
            case VertexContent.normal:
                return ref v.normal;
            case VertexContent.tangent:
                return ref v.tangent;
            default:
                throw new InvalidOperationException($"{Bit} is not a three-float attribute.");
        }
    }

    /// <summary>The field of <paramref name="v"/> that holds a texture set.</summary>
    public ref Vector2 Vector2Of(ref Vertex v)
    {
        switch (Bit)
        {
            case VertexContent.uv0:
                return ref v.uv0;
            case VertexContent.uv1:
                return ref v.uv1;
            case VertexContent.uv2:
                return ref v.uv2;
            case VertexContent.uv3:
                return ref v.uv3;
            default:
                throw new InvalidOperationException($"{Bit} is not a texture set.");
        }
    }

    /// <summary>The list of <paramref name="mesh"/> that stores this attribute (of Vector3 or of Vector2), or null.</summary>
    public IList? ListOf(MeshX mesh) => Bit switch
    {
        VertexContent.pos => (IList?)mesh.positions,
        VertexContent.normal => (IList?)mesh.normals,
        VertexContent.tangent => (IList?)mesh.tangents,
        VertexContent.uv0 => (IList?)mesh.uvs0,
        VertexContent.uv1 => (IList?)mesh.uvs1,
        VertexContent.uv2 => (IList?)mesh.uvs2,
        _ => (IList?)mesh.uvs3,
    };

    /// <summary>Puts <paramref name="list"/> (of Vector3 or of Vector2, as the width says) in its field of <paramref name="mesh"/>.</summary>
    public void SetListOf(MeshX mesh, IList? list)
    {
        switch (Bit)
        {
            case VertexContent.pos:
                mesh.positions = (IList<Vector3>?)list;
                break;
            case VertexContent.normal:
                mesh.normals = (IList<Vector3>?)list;
                break;
            case VertexContent.tangent:
                mesh.tangents = (IList<Vector3>?)list;
                break;
            case VertexContent.uv0:
                mesh.uvs0 = (IList<Vector2>?)list;
                break;
            case VertexContent.uv1:
                mesh.uvs1 = (IList<Vector2>?)list;
                break;
            case VertexContent.uv2:
                mesh.uvs2 = (IList<Vector2>?)list;
                break;
            default:
                mesh.uvs3 = (IList<Vector2>?)list;
                break;
        }
    }

    /// <summary>A new, empty growable list for this attribute.</summary>
    public IList NewList() => Width == 3 ? new List<Vector3>() : new List<Vector2>();

    /// <summary>A fixed-size array with the entries of <paramref name="list"/>, in order.</summary>
    public IList ToArray(IList list)
    {
        var array = Width == 3 ? (Array)new Vector3[list.Count] : new Vector2[list.Count];
        list.CopyTo(array, 0);
        return array;
    }

    /// <summary>Appends this attribute of <paramref name="v"/> to <paramref name="list"/>.</summary>
    public void Append(IList list, ref Vertex v)
    {
        if (Width == 3)
        {
            ((IList<Vector3>)list).Add(Vector3Of(ref v));
        }
        else
        {
            ((IList<Vector2>)list).Add(Vector2Of(ref v));
        }
    }

    /// <summary>Entry <paramref name="index"/> of <paramref name="list"/> := this attribute of <paramref name="v"/>.</summary>
    public void Write(IList list, int index, ref Vertex v)
    {
        if (Width == 3)
        {
            ((IList<Vector3>)list)[index] = Vector3Of(ref v);
        }
        else
        {
            ((IList<Vector2>)list)[index] = Vector2Of(ref v);
        }
    }

    /// <summary>This attribute of <paramref name="v"/> := entry <paramref name="index"/> of <paramref name="list"/>.</summary>
    public void Read(IList list, int index, ref Vertex v)
    {
        if (Width == 3)
        {
            Vector3Of(ref v) = ((IList<Vector3>)list)[index];
        }
        else
        {
            Vector2Of(ref v) = ((IList<Vector2>)list)[index];
        }
    }
}
