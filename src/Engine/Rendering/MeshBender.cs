using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// Bends a mesh about this object's local x axis. The mesh of <see cref="Target"/> (the filter on this object when
/// none is given) is curved, along this object's local y, into an arc of <see cref="Angle"/> × <see cref="BendFactor"/>
/// degrees spread over the mesh's length along that axis, centred on this object's origin: the part at the origin
/// stays, both ends swing towards local −z, as a sheet pushed along +z at one point. The bender is thus a handle:
/// move it and the bend's centre moves with it, over a mesh that stays where it is.
/// </summary>
/// <remarks>
/// The target gets its own copy of its mesh on the first deformation; the shared original is never written. Changing
/// <see cref="BendFactor"/> or <see cref="Angle"/> deforms at once; a change of where the bender sits relative to its
/// target is picked up after the frame's updates. Destroying the bender leaves the mesh as last bent.
/// </remarks>
public sealed class MeshBender : Component
{
    private float _factor;
    private float _angle;
    private Mesh? _source;
    private Mesh? _bent;
    private Matrix4x4 _lastToBender;
    private bool _deformed;

    /// <summary>The filter whose mesh is bent; unset means the one on this object.</summary>
    public MeshFilter? Target { get; set; }

    /// <summary>The bend, in degrees, at a factor of 1.</summary>
    public float Angle
    {
        get => _angle;
        set
        {
            if (value != _angle)
            {
                _angle = value;
                Deform();
            }
        }
    }

    /// <summary>Scales <see cref="Angle"/>; 0 leaves the mesh as authored. Re-deforms the vertices whenever it changes.</summary>
    public float BendFactor
    {
        get => _factor;
        set
        {
            if (value != _factor)
            {
                _factor = value;
                Deform();
            }
        }
    }

    /// <summary>The mesh as it was before any bend (null until the first deformation).</summary>
    public Mesh? SourceMesh => _source;

    protected internal override void OnFirstRun() => Deform();

    protected internal override void OnAfterFrame()
    {
        if (_deformed && FilterOf() is { } f && ToBender(f) != _lastToBender)
        {
            Deform();
        }
    }

    private MeshFilter? FilterOf() => Target is { } t && SceneObject.Exists(t.SceneObject) ? t : SceneObject?.GetComponent<MeshFilter>();

    // Target-local to bender-local, as row vectors: v' = v * M.
    private Matrix4x4 ToBender(MeshFilter f) => f.Transform.LocalToWorld * Transform.WorldToLocal;

    /// <summary>Bends the target's mesh now from its unbent source.</summary>
    public void Deform()
    {
        if (SceneObject is null || FilterOf() is not { } filter || filter.Mesh is not { } current)
        {
            return;
        }
        if (!ReferenceEquals(current, _bent))
        {
            // A mesh given to the target since (or at first): that is the new shape to bend.
            _source = current;
            _bent = Copy(current);
            filter.Mesh = _bent;
        }
        var src = _source!;
        var toBender = ToBender(filter);
        _lastToBender = toBender;
        _deformed = true;
        var theta = _angle * _factor * (MathF.PI / 180f);
        var positions = new Vector3[src.VertexCount];
        var normals = src.Normals.Length == src.VertexCount ? new Vector3[src.VertexCount] : [];
        if (theta == 0 || !Matrix4x4.Invert(toBender, out var fromBender))
        {
            Array.Copy(src.Positions, positions, positions.Length);
            if (normals.Length > 0)
            {
                Array.Copy(src.Normals, normals, normals.Length);
            }
        }
        else
        {
            Bend(src, toBender, fromBender, theta, positions, normals);
        }
        _bent!.Positions = positions;
        _bent.Normals = normals;
    }

    private static void Bend(Mesh src, Matrix4x4 toBender, Matrix4x4 fromBender, float theta, Vector3[] positions, Vector3[] normals)
    {
        // Length of the mesh along the bender's y: the arc spans it.
        var minS = float.MaxValue;
        var maxS = float.MinValue;
        foreach (var p in src.Positions)
        {
            var s = Vector3.Transform(p, toBender).Y;
            minS = MathF.Min(minS, s);
            maxS = MathF.Max(maxS, s);
        }
        var length = maxS - minS;
        if (length <= 1e-6f)
        {
            Array.Copy(src.Positions, positions, positions.Length);
            if (normals.Length > 0)
            {
                Array.Copy(src.Normals, normals, normals.Length);
            }
            return;
        }
        var curvature = theta / length;
        var radius = 1f / curvature;
        // Normals go by the inverse transposes of the two point maps.
        var normalToBender = Matrix4x4.Transpose(fromBender);
        var normalFromBender = Matrix4x4.Transpose(toBender);
        for (var i = 0; i < positions.Length; i++)
        {
            var p = Vector3.Transform(src.Positions[i], toBender);
            // s along the arc (y), d across it towards -z, x along the axis untouched.
            var s = p.Y;
            var d = -p.Z;
            var a = s * curvature;
            var (sin, cos) = Mathx.SinCos(a);
            var y = (radius * sin) - (d * sin);
            var n = (radius * (1 - cos)) + (d * cos);
            positions[i] = Vector3.Transform(new Vector3(p.X, y, -n), fromBender);
            if (normals.Length > 0)
            {
                var q = Vector3.Normalize(Vector3.TransformNormal(src.Normals[i], normalToBender));
                var qs = q.Y;
                var qn = -q.Z;
                var r = new Vector3(q.X, (qs * cos) - (qn * sin), -((qs * sin) + (qn * cos)));
                normals[i] = Vector3.Normalize(Vector3.TransformNormal(r, normalFromBender));
            }
        }
    }

    private static Mesh Copy(Mesh m)
    {
        var c = new Mesh { Name = m.Name + " (bent)", Positions = [.. m.Positions], Normals = [.. m.Normals], Tangents = [.. m.Tangents], Colors = [.. m.Colors] };
        for (var ch = 0; ch < 4; ch++)
        {
            c.SetUVs(ch, [.. m.GetUVs(ch)]);
        }
        c.SubmeshCount = m.SubmeshCount;
        for (var sm = 0; sm < m.SubmeshCount; sm++)
        {
            c.SetTriangles([.. m.GetTriangles(sm)], sm);
        }
        return c;
    }
}
