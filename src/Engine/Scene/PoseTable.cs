using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// The local positions of many leaf transforms in one array. A transform that joins keeps its local position here
/// instead of in itself, so a pass that moves thousands of them each frame (a long chain of followers) writes one
/// array and touches none of the transforms; the caches kept from poses (the render registry's boxes, the probe pass's
/// reach) catch up with such moves in one sweep of their own, instead of one call per move.
/// </summary>
/// <remarks>
/// Entry i is in use while its <see cref="Entry.Owner"/> is set, and its owner's <see cref="Transform.PoseSlot"/> is
/// i; free entries are listed in <c>_free</c>. <see cref="Entry.Stamp"/> counts the entry's position writes since it
/// was taken: a cache that noted the stamp knows the position changed when it differs. A write through
/// <see cref="Move"/> is a pure move of a leaf; a transform with children is moved through its own setter instead, so
/// its children hear of it.
/// </remarks>
public sealed class PoseTable
{
    private Entry[] _entries = new Entry[64];
    private int _used;
    private readonly List<int> _free = [];

    /// <summary>Entries in use or free, up to the highest ever taken.</summary>
    internal ReadOnlySpan<Entry> Entries => _entries.AsSpan(0, _used);

    /// <summary>Transforms whose position lives here now.</summary>
    public int Count => _used - _free.Count;

    /// <summary>Room for <paramref name="more"/> transforms beside those here, made at once.</summary>
    public void MakeRoom(int more)
    {
        var needed = Count + more;
        if (needed > _entries.Length)
        {
            Array.Resize(ref _entries, needed);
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
            if (_used == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
            }
            slot = _used++;
        }
        _entries[slot] = new Entry
        {
            Position = transform.LocalPosition,
            Owner = transform,
            HasChildren = transform.ChildCount > 0,
        };
        transform.JoinedPoses(slot);
        return slot;
    }

    /// <summary>The position of <paramref name="transform"/> goes back into it; its slot is free for another.</summary>
    public void Leave(Transform transform)
    {
        var slot = transform.PoseSlot;
        if (slot < 0 || !ReferenceEquals(_entries[slot].Owner, transform))
        {
            return;
        }
        ref var e = ref _entries[slot];
        transform.LeftPoses(e.Position, e.Stamp);
        e = default;
        _free.Add(slot);
    }

    /// <summary>The local position of the transform at <paramref name="slot"/>, when <paramref name="owner"/> holds it; otherwise the owner's own.</summary>
    public Vector3 PositionOf(int slot, Transform owner)
    {
        if ((uint)slot < (uint)_used)
        {
            ref var e = ref _entries[slot];
            if (ReferenceEquals(e.Owner, owner))
            {
                return e.Position;
            }
        }
        return owner.LocalPosition;
    }

    /// <summary>
    /// Sets the local position of <paramref name="owner"/>, whose slot is <paramref name="slot"/>: the same as setting
    /// <see cref="Transform.LocalPosition"/>, but a leaf holding the slot is not touched, and its caches hear of it at
    /// their next sweep. A transform with children, or one that does not hold the slot, is set through its own setter.
    /// </summary>
    public void Move(int slot, Transform owner, Vector3 localPosition)
    {
        if ((uint)slot < (uint)_used)
        {
            ref var e = ref _entries[slot];
            if (ReferenceEquals(e.Owner, owner) && !e.HasChildren)
            {
                e.Position = localPosition;
                e.Stamp++;
                return;
            }
        }
        owner.LocalPosition = localPosition;
    }

    internal Vector3 PositionAt(int slot) => _entries[slot].Position;

    internal int StampAt(int slot) => _entries[slot].Stamp;

    /// <summary>A write through the owner's own setter: the caches it calls hear of it there and then.</summary>
    internal void Write(int slot, Vector3 localPosition)
    {
        ref var e = ref _entries[slot];
        e.Position = localPosition;
        e.Stamp++;
    }

    internal void SetHasChildren(int slot, bool hasChildren) => _entries[slot].HasChildren = hasChildren;

    /// <summary>One transform's local position and how often it was written.</summary>
    internal struct Entry
    {
        public Vector3 Position;
        public int Stamp;
        public Transform? Owner;
        public bool HasChildren;
    }
}
