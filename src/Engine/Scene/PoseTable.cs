using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// The local positions of many leaf transforms in one array. A transform that joins keeps its local position here
/// instead of in itself, so a pass that moves thousands of them each frame (a long chain of followers) writes one
/// array and touches none of the transforms; the caches kept from poses (the render registry's boxes, the probe pass's
/// reach) catch up with such moves in one sweep of their own, instead of one call per move.
/// </summary>
/// <remarks>
/// Slot i is in use while <c>_owners[i]</c> is set, and that owner's <see cref="Transform.PoseSlot"/> is i; free slots
/// are listed in <c>_free</c>. <see cref="Pose.Stamp"/> counts the slot's position writes since it was taken: a cache
/// that noted the stamp knows the position changed when it differs. The poses are an array of their own, apart from
/// the owners, so the sweeps that read every pose each frame read 16 bytes a pose. A write through <see cref="Move"/>
/// is a pure move of a leaf; a transform with children (<c>_parents[i]</c>) is moved through its own setter instead,
/// so its children hear of it.
/// </remarks>
public sealed class PoseTable
{
    private Pose[] _poses = new Pose[64];
    private Transform?[] _owners = new Transform?[64];
    private bool[] _parents = new bool[64];
    private int _used;
    private readonly List<int> _free = [];

    /// <summary>Slots in use or free, up to the highest ever taken.</summary>
    internal ReadOnlySpan<Pose> Poses => _poses.AsSpan(0, _used);

    /// <summary>Transforms whose position lives here now.</summary>
    public int Count => _used - _free.Count;

    /// <summary>Room for <paramref name="more"/> transforms beside those here, made at once.</summary>
    public void MakeRoom(int more)
    {
        var needed = Count + more;
        if (needed > _poses.Length)
        {
            Resize(IRoomForObjects.SizeFor(needed, _poses.Length));
        }
    }

    /// <summary>
    /// Makes the local position of <paramref name="transform"/> live in this table and returns its slot (its slot as
    /// it is, when it already joined). Its pose does not change; caches kept from it are told it changed, so they look again.
    /// </summary>
    public int Join(Transform transform)
    {
        if (transform.PoseSlot >= 0)
        {
            return transform.PoseSlot;
        }
        if (transform.SceneObject.World.Poses != this)
        {
            throw new ArgumentException($"'{transform.SceneObject.Name}' belongs to another world.", nameof(transform));
        }
        int slot;
        if (_free.Count > 0)
        {
            slot = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            if (_used == _poses.Length)
            {
                Resize(_poses.Length * 2);
            }
            slot = _used++;
        }
        _poses[slot] = new Pose { Position = transform.LocalPosition };
        _owners[slot] = transform;
        _parents[slot] = transform.ChildCount > 0;
        transform.JoinedPoses(slot);
        return slot;
    }

    /// <summary>The position of <paramref name="transform"/> goes back into it; its slot is free for another.</summary>
    public void Leave(Transform transform)
    {
        var slot = transform.PoseSlot;
        if (slot < 0 || !ReferenceEquals(_owners[slot], transform))
        {
            return;
        }
        var pose = _poses[slot];
        _poses[slot] = default;
        _owners[slot] = null;
        _parents[slot] = false;
        _free.Add(slot);
        transform.LeftPoses(pose.Position, pose.Stamp);
    }

    /// <summary>The local position of the transform at <paramref name="slot"/>, when <paramref name="owner"/> holds it; otherwise the owner's own.</summary>
    public Vector3 PositionOf(int slot, Transform owner) =>
        (uint)slot < (uint)_used && ReferenceEquals(_owners[slot], owner) ? _poses[slot].Position : owner.LocalPosition;

    /// <summary>
    /// Sets the local position of <paramref name="owner"/>, whose slot is <paramref name="slot"/>: the same as setting
    /// <see cref="Transform.LocalPosition"/>, but a leaf holding the slot is not touched, and its caches hear of it at
    /// their next sweep. A transform with children, or one that does not hold the slot, is set through its own setter.
    /// </summary>
    public void Move(int slot, Transform owner, Vector3 localPosition)
    {
        if ((uint)slot < (uint)_used && ReferenceEquals(_owners[slot], owner) && !_parents[slot])
        {
            ref var pose = ref _poses[slot];
            pose.Position = localPosition;
            pose.Stamp++;
            return;
        }
        owner.LocalPosition = localPosition;
    }

    internal Vector3 PositionAt(int slot) => _poses[slot].Position;

    internal int StampAt(int slot) => _poses[slot].Stamp;

    /// <summary>A write through the owner's own setter: the caches it calls hear of it there and then.</summary>
    internal void Write(int slot, Vector3 localPosition)
    {
        ref var pose = ref _poses[slot];
        pose.Position = localPosition;
        pose.Stamp++;
    }

    internal void SetHasChildren(int slot, bool hasChildren) => _parents[slot] = hasChildren;

    private void Resize(int size)
    {
        Array.Resize(ref _poses, size);
        Array.Resize(ref _owners, size);
        Array.Resize(ref _parents, size);
    }

    /// <summary>One transform's local position and how often it was written.</summary>
    internal struct Pose
    {
        public Vector3 Position;
        public int Stamp;
    }
}
