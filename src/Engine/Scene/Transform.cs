using System.Numerics;
using System.Runtime.CompilerServices;

namespace SnakeFlip.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered list of children.
/// The world is left-handed as the camera sees it: +x right, +y up, +z forward (into the screen).
/// A positive turn about +y swings +z towards +x.
/// </summary>
/// <remarks>
/// World values are cached; changing a local value marks this transform and its descendants dirty, so
/// moving a leaf (one of many small leaf objects) costs O(1) while moving the root of a large tree costs O(descendants).
/// </remarks>
public sealed class Transform
{
    // Made with the first child: most objects are leaves, and a leaf then carries no list.
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    // Mirrors _children.Count so moving a leaf never touches the list object.
    private int _childCount;
    // Made on the first read: only parents of objects placed in world space and a few others ever ask.
    private StrongBox<Matrix4x4>? _worldToLocal;
    // One byte for every flag: a node is one of many thousands, and its transform the largest piece of it.
    private Marks _marks = Marks.Dirty | Marks.InverseDirty;
    // Changes made here; a pose kept in the world's table counts its own writes on top (see Version).
    private int _version;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>A cache kept from this transform's world pose (a renderer's world box), told of every change as it happens.</summary>
    internal ITransformWatcher? Watcher { get; set; }

    /// <summary>The watcher's own number for this transform.</summary>
    internal int WatchSlot { get; set; } = -1;

    /// <summary>A second cache kept from the pose (a collider's place among triggers), told after <see cref="Watcher"/>.</summary>
    internal ITransformWatcher? SecondWatcher { get; set; }

    /// <summary>The second watcher's own number for this transform.</summary>
    internal int SecondWatchSlot { get; set; } = -1;

    public SceneObject SceneObject { get; }

    /// <summary>Where the world's <see cref="PoseTable"/> keeps this transform's local position, or −1: it keeps it itself.</summary>
    public int PoseSlot { get; private set; } = -1;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children ?? (IReadOnlyList<Transform>)[];

    public int ChildCount => _childCount;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches tell when to refresh.</summary>
    public int Version => PoseSlot < 0 ? _version : _version + Poses.StampAt(PoseSlot);

    public Vector3 LocalPosition
    {
        get => PoseSlot < 0 ? _localPosition : Poses.PositionAt(PoseSlot);
        set
        {
            if (PoseSlot < 0)
            {
                _localPosition = value;
            }
            else
            {
                Poses.Write(PoseSlot, value);
            }
            MarkDirty(moved: true);
        }
    }

    private PoseTable Poses => SceneObject.World.Poses;

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y), each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            // Under an identity parent the world position is the local one: no matrix is read or made.
            if (Parent is null || Parent.IsWorldIdentity)
            {
                return LocalPosition;
            }
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (Parent is null || Parent.IsWorldIdentity)
            {
                LocalPosition = value;
                return;
            }
            // Thousands of small leaf children are placed in world space every frame: invert the parent once.
            LocalPosition = Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return _localRotation;
            }
            // Worked out on each read, not kept: most moved objects (many small leaf objects) never have it read.
            return Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The world scale, ignoring any skew a rotated parent with uneven scale would add.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/>, cached until this transform or an ancestor changes.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            _worldToLocal ??= new StrongBox<Matrix4x4>();
            if (Has(Marks.InverseDirty))
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal.Value);
                Set(Marks.InverseDirty, false);
            }
            return _worldToLocal.Value;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Vector3.Transform(world, WorldToLocal);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the transform so +z points at <paramref name="target"/>, keeping +y as close to <paramref name="up"/> as it can.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var f = target - Position;
        if (f.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = LookRotation(f, up ?? Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>The rotation whose +z is <paramref name="forward"/> and whose +y leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any right vector will do.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: the scene root), at the end of its child list.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent!.SceneObject.Name}'.");
            }
        }
        // The world pose is read only when it is kept: a template's new object under a large root skips three matrix reads.
        var pos = keepWorldPosition ? Position : default;
        var rot = keepWorldPosition ? Rotation : default;
        var scale = keepWorldPosition ? LossyScale : default;
        var wasRoot = Parent is null;
        Parent?.RemoveChild(this);
        Parent = parent;
        parent?.AddChild(this);
        SceneObject.World.OnReparented(SceneObject, wasRoot, parent is null);
        SceneObject.OnParentChanged();
        if (keepWorldPosition)
        {
            Position = pos;
            Rotation = rot;
            LocalScale = parent is null ? scale : Div(scale, parent.LossyScale);
        }
        MarkDirty();
    }

    /// <summary>The direct child whose object has this name, or null.</summary>
    public Transform? Find(string name)
    {
        if (_children is null)
        {
            return null;
        }
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    public Transform GetChild(int index) => _children is null ? throw new ArgumentOutOfRangeException(nameof(index), index, "The transform has no children.") : _children[index];

    public int GetSiblingIndex() => Parent?._children?.IndexOf(this) ?? 0;

    /// <summary>
    /// Takes every transform of <paramref name="leaving"/> off its parent, each parent's list swept once: thousands of
    /// leaves leaving one long child list in one frame would cost a search and a shift each, one by one.
    /// </summary>
    internal static void DetachAll(List<Transform> leaving, List<Transform> parentsScratch)
    {
        foreach (var t in leaving)
        {
            if (t.Parent is { } p)
            {
                t.Set(Marks.Leaving, true);
                if (!p.Has(Marks.Pruning))
                {
                    p.Set(Marks.Pruning, true);
                    parentsScratch.Add(p);
                }
            }
        }
        foreach (var p in parentsScratch)
        {
            p._children!.RemoveAll(static c => c.Has(Marks.Leaving));
            p._childCount = p._children.Count;
            p.Set(Marks.Pruning, false);
            p.ChildrenChanged();
        }
        parentsScratch.Clear();
        foreach (var t in leaving)
        {
            if (t.Has(Marks.Leaving))
            {
                t.Set(Marks.Leaving, false);
                t.Parent = null;
            }
        }
    }

    private static Vector3 Div(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    private void AddChild(Transform c)
    {
        (_children ??= []).Add(c);
        _childCount = _children.Count;
        ChildrenChanged();
    }

    private void RemoveChild(Transform c)
    {
        _children?.Remove(c);
        _childCount = _children?.Count ?? 0;
        ChildrenChanged();
    }

    // The table moves only leaves itself: a parent's moves go through its setter, so its children hear of them.
    private void ChildrenChanged()
    {
        if (PoseSlot >= 0)
        {
            Poses.SetHasChildren(PoseSlot, _childCount > 0);
        }
    }

    /// <summary>The table took this transform's position into <paramref name="slot"/>.</summary>
    internal void JoinedPoses(int slot)
    {
        PoseSlot = slot;
        MarkDirty();
    }

    /// <summary>The table gave this transform's position back, written <paramref name="stamp"/> times while it held it.</summary>
    internal void LeftPoses(Vector3 position, int stamp)
    {
        _localPosition = position;
        // The version never steps back, so a cache that noted it while the table held the pose still sees a change.
        _version += stamp;
        PoseSlot = -1;
        MarkDirty();
    }

    // Moved: only the local position changed, so the world pose differs from the last one by a shift (under an
    // identity parent, by exactly the new local position).
    private void MarkDirty(bool moved = false)
    {
        _version++;
        Set(Marks.Dirty, true);
        Watcher?.Changed(this, moved);
        SecondWatcher?.Changed(this, moved);
        if (_childCount == 0)
        {
            return;
        }
        foreach (var c in _children!)
        {
            c.MarkDirty();
        }
    }

    /// <summary>Whether the world position is the local one (no parent, or one whose world matrix is exactly the identity).</summary>
    internal bool WorldIsLocal => Parent is null || Parent.IsWorldIdentity;

    /// <summary>Whether the world matrix is exactly the identity, brought up to date first.</summary>
    private bool IsWorldIdentity
    {
        get
        {
            Refresh();
            return Has(Marks.WorldIsIdentity);
        }
    }

    private void Refresh()
    {
        // A pose kept in the table may have moved without a word: worked out on every read (such leaves move every
        // frame, and their matrix is read about once a frame).
        if (!Has(Marks.Dirty) && PoseSlot < 0)
        {
            return;
        }
        Matrix4x4 local;
        if (_localRotation.IsIdentity)
        {
            // Unturned (most moved leaves): the scale on the diagonal, nothing to rotate.
            local = Matrix4x4.CreateScale(_localScale);
        }
        else
        {
            // Scale, then rotate, then translate, composed directly: rows of the rotation scaled, translation in row 4.
            local = Matrix4x4.CreateFromQuaternion(_localRotation);
            local.M11 *= _localScale.X;
            local.M12 *= _localScale.X;
            local.M13 *= _localScale.X;
            local.M21 *= _localScale.Y;
            local.M22 *= _localScale.Y;
            local.M23 *= _localScale.Y;
            local.M31 *= _localScale.Z;
            local.M32 *= _localScale.Z;
            local.M33 *= _localScale.Z;
        }
        local.Translation = LocalPosition;
        if (Parent is null)
        {
            _localToWorld = local;
        }
        else
        {
            // An identity parent changes nothing: skip the product (exact either way).
            _localToWorld = Parent.IsWorldIdentity ? local : local * Parent.LocalToWorld;
        }
        Set(Marks.WorldIsIdentity, _localToWorld.IsIdentity);
        Set(Marks.Dirty, false);
        Set(Marks.InverseDirty, true);
    }

    private bool Has(Marks mark) => (_marks & mark) != 0;

    private void Set(Marks mark, bool on) => _marks = on ? _marks | mark : _marks & ~mark;

    [Flags]
    private enum Marks : byte
    {
        None = 0,
        // The world matrix is out of date.
        Dirty = 1,
        // When the world matrix was last worked out it was exactly the identity (a scene's root at the origin).
        WorldIsIdentity = 2,
        // The inverse of the world matrix is out of date.
        InverseDirty = 4,
        // For DetachAll: this one is leaving its parent; this one's child list is to be swept.
        Leaving = 8,
        Pruning = 16,
    }
}
