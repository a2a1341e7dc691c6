using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// The world's drawable components, kept as they are created and destroyed, so a frame's draw preparation visits
/// them in flat arrays instead of walking the scene tree. Each renderer's world box is kept up to date as its
/// transform changes (a moved leaf's box is shifted there and then), and the boxes are sorted into cells along z,
/// so culling rejects a cell's renderers together without visiting them.
/// </summary>
public sealed class RenderRegistry : ITransformWatcher, IRoomForObjects
{
    /// <summary>The shortest cell along z, in world units.</summary>
    internal const float MinCellLength = 4f;

    /// <summary>The most cells: a scene longer than this many shortest cells gets longer ones.</summary>
    internal const int MaxCells = 4096;

    private readonly List<MeshRenderer> _renderers = [];
    private Entry[] _entries = new Entry[16];
    private Slot[] _slots = new Slot[16];
    private readonly List<int> _stale = [];
    // Entries that became drawable for the first time in the last Prepare, for the draw list to make their batches early.
    private readonly List<int> _fresh = [];
    // Slots whose transform another slot already watches (two renderers on one object): asked by version each frame.
    private readonly List<int> _polled = [];
    private readonly Dictionary<Mesh, MeshUse> _meshUses = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshUse> _meshList = [];
    private readonly List<TextLabel3D> _labels = [];
    private readonly List<ParticleSystem> _particles = [];
    private readonly List<Light> _lights = [];

    // The grid: cell c holds the drawable boxes whose centre's z lies in [_lo + c * length, _lo + (c + 1) * length);
    // container _cellCount holds the odd ones (longer than a cell, figures not all finite, or off the grid), tested one
    // by one. A cell's bounds hold every box in it; they may be looser than that (a box that left keeps them wide) until
    // a cull that visits the cell draws them tight again.
    // Each container is a list linked through its slots (Slot.Next, Slot.Previous), so moving a box between cells
    // never allocates.
    private int[] _heads = [NoKey];
    private int[] _counts = new int[1];
    private Bound[] _bounds = [Bound.Empty];
    private int _cellCount;
    private float _lo;
    private float _length = MinCellLength;
    private float _inverseLength = 1f / MinCellLength;
    private bool _regrid;
    // The world's pose table, once a renderer's transform keeps its position there.
    private PoseTable? _poses;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<TextLabel3D> Labels => _labels;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public IReadOnlyList<Light> Lights => _lights;

    public static RenderRegistry Of(World world) => world.Services.GetOrAdd(static () => new RenderRegistry());

    /// <summary>The first running light, or null.</summary>
    public Light? MainLight
    {
        get
        {
            foreach (var l in _lights)
            {
                if (l.IsRunning)
                {
                    return l;
                }
            }
            return null;
        }
    }

    /// <summary>One entry per renderer, in the order of <see cref="Renderers"/>.</summary>
    internal Span<Entry> Entries => _entries.AsSpan(0, _renderers.Count);

    /// <summary>Each renderer's world box, in the order of <see cref="Renderers"/>; current after <see cref="Prepare"/>.</summary>
    internal ReadOnlySpan<Slot> Slots => _slots.AsSpan(0, _renderers.Count);

    /// <summary>How many cells the grid has now.</summary>
    internal int CellCount => _cellCount;

    /// <summary>The slots of the renderers the last <see cref="Prepare"/> found drawable for the first time.</summary>
    internal List<int> Fresh => _fresh;

    internal void Add(MeshRenderer r)
    {
        var i = _renderers.Count;
        r.RegistryIndex = i;
        if (i == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _slots, _entries.Length);
        }
        var t = r.Transform;
        _entries[i] = new Entry { Renderer = r, Transform = t, PollIndex = -1 };
        _slots[i] = new Slot { Key = NoKey, Pose = -1 };
        if (t.Watcher is null)
        {
            t.Watcher = this;
            t.WatchSlot = i;
        }
        else
        {
            _entries[i].PollIndex = _polled.Count;
            _polled.Add(i);
        }
        _renderers.Add(r);
        MarkStale(i);
    }

    /// <summary>Room for the renderers of <paramref name="count"/> more instances of <paramref name="template"/>.</summary>
    public void MakeRoom(Template template, int count)
    {
        var needed = _renderers.Count + (template.CountComponents<MeshRenderer>() * count);
        if (needed > _entries.Length)
        {
            var size = IRoomForObjects.SizeFor(needed, _entries.Length);
            Array.Resize(ref _entries, size);
            Array.Resize(ref _slots, size);
        }
        if (_renderers.Capacity < needed)
        {
            _renderers.Capacity = IRoomForObjects.SizeFor(needed, _renderers.Capacity);
        }
    }

    /// <summary>The renderer's mesh changed: its cached box is out of date.</summary>
    internal void Invalidate(MeshRenderer r)
    {
        var i = r.RegistryIndex;
        if ((uint)i < (uint)_renderers.Count && _renderers[i] == r)
        {
            MarkStale(i);
        }
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.RegistryIndex;
        if ((uint)i >= (uint)_renderers.Count || _renderers[i] != r)
        {
            return;
        }
        ref var gone = ref _entries[i];
        if (gone.Transform.Watcher == this && gone.Transform.WatchSlot == i)
        {
            gone.Transform.Watcher = null;
            gone.Transform.WatchSlot = -1;
        }
        if (gone.PollIndex >= 0)
        {
            var lastPolled = _polled[^1];
            _polled[gone.PollIndex] = lastPolled;
            _entries[lastPolled].PollIndex = gone.PollIndex;
            _polled.RemoveAt(_polled.Count - 1);
        }
        Release(gone.Mesh);
        Leave(i);
        // Swap with the last: O(1); culling hands the drawn ones back in slot order.
        var end = _renderers.Count - 1;
        var last = _renderers[end];
        if (i != end)
        {
            _entries[i] = _entries[end];
            _slots[i] = _slots[end];
            ref var moved = ref _entries[i];
            ref var slot = ref _slots[i];
            if (moved.Transform.Watcher == this && moved.Transform.WatchSlot == end)
            {
                moved.Transform.WatchSlot = i;
            }
            if (moved.PollIndex >= 0)
            {
                _polled[moved.PollIndex] = i;
            }
            if (slot.Key != NoKey)
            {
                if (slot.Previous >= 0)
                {
                    _slots[slot.Previous].Next = i;
                }
                else
                {
                    _heads[slot.Key] = i;
                }
                if (slot.Next >= 0)
                {
                    _slots[slot.Next].Previous = i;
                }
            }
            if (moved.Stale)
            {
                // The stale list names it by its old slot, which is past the end now.
                _stale.Add(i);
            }
        }
        _entries[end] = default;
        _renderers[i] = last;
        last.RegistryIndex = i;
        _renderers.RemoveAt(end);
        r.RegistryIndex = -1;
    }

    void ITransformWatcher.Changed(Transform transform, bool moved)
    {
        var i = transform.WatchSlot;
        // A leaf that only moved, under no parent or an identity one, keeps its box's shape: shift it by the new position.
        if (moved && _slots[i].Follows)
        {
            Follow(i, transform.LocalPosition);
            return;
        }
        MarkStale(i);
    }

    // Shifts following slot i's box to a transform's new local position.
    private void Follow(int i, Vector3 localPosition)
    {
        ref var s = ref _slots[i];
        var centre = localPosition + s.Offset;
        s.Centre = centre;
        var cell = (centre.Z - _lo) * _inverseLength;
        if (s.Key >= 0 && s.Key < _cellCount && cell >= s.Key && cell < s.Key + 1)
        {
            _bounds[s.Key].Grow(centre, s.Extents);
            return;
        }
        Place(i);
    }

    // The moves written straight into the pose table since the last sweep, heard in one pass in slot order (the order
    // the renderers came, as the table's entries did) as the watcher hears a move: any other change of those
    // transforms was heard as it happened and made the slot stale, which this leaves to the refresh.
    private void FollowPoses()
    {
        if (_poses is null)
        {
            return;
        }
        var poses = _poses.Poses;
        var slots = _slots.AsSpan(0, _renderers.Count);
        for (var i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            if ((uint)s.Pose >= (uint)poses.Length)
            {
                continue;
            }
            ref readonly var pose = ref poses[s.Pose];
            if (pose.Stamp == s.Stamp)
            {
                continue;
            }
            s.Stamp = pose.Stamp;
            // A transform that left the table since was heard leaving, and stopped following (or, for a second renderer
            // on one object, goes stale by its version below).
            if (s.Follows)
            {
                Follow(i, pose.Position);
            }
            else
            {
                // Under a parent that is not the identity a move changes more than the box's place.
                MarkStale(i);
            }
        }
    }

    /// <summary>
    /// Brings every box up to date: boxes whose mesh changed or whose transform changed in more than its position are
    /// worked out again (moves were followed as they happened), and the grid is laid out again if the boxes outgrew it.
    /// </summary>
    internal void Prepare()
    {
        _fresh.Clear();
        FollowPoses();
        for (var u = 0; u < _meshList.Count; u++)
        {
            var use = _meshList[u];
            if (use.Mesh.Version != use.Version)
            {
                use.Version = use.Mesh.Version;
                var entries = Entries;
                for (var i = 0; i < entries.Length; i++)
                {
                    if (entries[i].Mesh == use.Mesh)
                    {
                        MarkStale(i);
                    }
                }
            }
        }
        for (var p = 0; p < _polled.Count; p++)
        {
            var i = _polled[p];
            if (_entries[i].Transform.Version != _entries[i].Version)
            {
                MarkStale(i);
            }
        }
        for (var k = 0; k < _stale.Count; k++)
        {
            var i = _stale[k];
            if (i < _renderers.Count && _entries[i].Stale)
            {
                Refresh(i);
            }
        }
        _stale.Clear();
        if (_regrid)
        {
            Regrid();
        }
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the slot of every drawable renderer whose box is not wholly outside one of
    /// <paramref name="planes"/>, in no particular order; returns how many drawable ones it left out.
    /// </summary>
    internal int Cull(ReadOnlySpan<Plane> planes, List<int> into)
    {
        Span<Vector3> abs = stackalloc Vector3[planes.Length];
        for (var p = 0; p < planes.Length; p++)
        {
            abs[p] = Vector3.Abs(planes[p].Normal);
        }
        var slots = _slots;
        var culled = 0;
        for (var c = 0; c <= _cellCount; c++)
        {
            var count = _counts[c];
            if (count == 0)
            {
                continue;
            }
            var odd = c == _cellCount;
            ref var bound = ref _bounds[c];
            if (!odd && !Inside(planes, abs, (bound.Lower + bound.Upper) * 0.5f, (bound.Upper - bound.Lower) * 0.5f, slack: true))
            {
                culled += count;
                continue;
            }
            var tight = Bound.Empty;
            for (var i = _heads[c]; i >= 0; i = slots[i].Next)
            {
                ref var s = ref slots[i];
                tight.Grow(s.Centre, s.Extents);
                if (Inside(planes, abs, s.Centre, s.Extents, slack: false))
                {
                    into.Add(i);
                }
                else
                {
                    culled++;
                }
            }
            if (!odd)
            {
                bound = tight;
            }
        }
        return culled;
    }

    /// <summary>
    /// Whether the box is not wholly outside any plane. With <paramref name="slack"/> the box counts as a little larger
    /// than it is, so a cell never leaves out a box the plain test would keep, whatever the rounding.
    /// </summary>
    internal static bool Inside(ReadOnlySpan<Plane> planes, ReadOnlySpan<Vector3> absNormals, Vector3 centre, Vector3 extents, bool slack)
    {
        for (var p = 0; p < planes.Length; p++)
        {
            var distance = Vector3.Dot(planes[p].Normal, centre) + planes[p].D;
            var reach = Vector3.Dot(absNormals[p], extents);
            if (slack)
            {
                reach += 1e-3f + (1e-5f * (MathF.Abs(planes[p].D) + Vector3.Dot(absNormals[p], Vector3.Abs(centre)) + reach));
            }
            if (distance < -reach)
            {
                return false;
            }
        }
        return true;
    }

    private const int NoKey = -1;

    private void MarkStale(int i)
    {
        ref var e = ref _entries[i];
        _slots[i].Follows = false;
        if (!e.Stale)
        {
            e.Stale = true;
            _stale.Add(i);
        }
    }

    // Works entry i's box out again from its mesh and transform as they are now.
    private void Refresh(int i)
    {
        ref var e = ref _entries[i];
        ref var s = ref _slots[i];
        var mesh = e.Renderer.Mesh;
        if (mesh != e.Mesh)
        {
            Release(e.Mesh);
            Acquire(mesh);
            e.Mesh = mesh;
        }
        e.Stale = false;
        e.Version = e.Transform.Version;
        s.Pose = e.Transform.PoseSlot;
        if (s.Pose >= 0)
        {
            _poses ??= e.Transform.SceneObject.World.Poses;
            s.Stamp = _poses.StampAt(s.Pose);
        }
        if (mesh is null || mesh.VertexCount == 0)
        {
            e.Drawable = false;
            s.Follows = false;
            Leave(i);
            return;
        }
        e.Drawable = true;
        if (!e.EverDrawable)
        {
            e.EverDrawable = true;
            _fresh.Add(i);
        }
        var m = e.Transform.LocalToWorld;
        var local = mesh.Bounds;
        // The centre as the turned and scaled part plus the translation (the same figures as transforming the centre):
        // moving the transform then changes only the second.
        var turned = Vector3.TransformNormal(local.Center, m);
        s.Centre = turned + m.Translation;
        s.Extents = local.Transformed(m).Extents;
        s.Offset = turned;
        // A pure move shifts the box by the new local position only under no parent or an identity one; a change of the
        // parent makes the box stale, so this holds until the next refresh.
        s.Follows = e.Transform.WorldIsLocal;
        Place(i);
    }

    // Puts drawable slot i into the container its box belongs in now, and widens that cell's bounds to hold it.
    private void Place(int i)
    {
        ref var s = ref _slots[i];
        var key = _cellCount;
        var c = s.Centre;
        var e = s.Extents;
        if (float.IsFinite(c.X + c.Y + c.Z + e.X + e.Y + e.Z) && e.Z <= _length)
        {
            var cell = (c.Z - _lo) * _inverseLength;
            if (cell >= 0 && cell < _cellCount)
            {
                key = (int)cell;
            }
            else
            {
                _regrid = true;
            }
        }
        if (key != s.Key)
        {
            Leave(i);
            s.Key = key;
            s.Previous = NoKey;
            s.Next = _heads[key];
            if (s.Next >= 0)
            {
                _slots[s.Next].Previous = i;
            }
            _heads[key] = i;
            _counts[key]++;
        }
        if (key < _cellCount)
        {
            _bounds[key].Grow(c, e);
        }
    }

    // Takes slot i out of its container.
    private void Leave(int i)
    {
        ref var s = ref _slots[i];
        var key = s.Key;
        if (key == NoKey)
        {
            return;
        }
        if (s.Previous >= 0)
        {
            _slots[s.Previous].Next = s.Next;
        }
        else
        {
            _heads[key] = s.Next;
        }
        if (s.Next >= 0)
        {
            _slots[s.Next].Previous = s.Previous;
        }
        if (--_counts[key] == 0)
        {
            _bounds[key] = Bound.Empty;
        }
        s.Key = NoKey;
    }

    // Lays the grid out again over the drawable boxes' z, with room to spare on both sides, and sorts them into it.
    private void Regrid()
    {
        _regrid = false;
        var n = _renderers.Count;
        var lo = float.MaxValue;
        var hi = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            ref var s = ref _slots[i];
            if (s.Key != NoKey && float.IsFinite(s.Centre.Z) && float.IsFinite(s.Extents.Z))
            {
                lo = Math.Min(lo, s.Centre.Z);
                hi = Math.Max(hi, s.Centre.Z);
            }
        }
        if (lo > hi)
        {
            lo = hi = 0;
        }
        // Half the span again on each side, so a scene that keeps growing along z is laid out again only now and then.
        var span = Math.Max(hi - lo, MinCellLength * 64);
        lo -= span * 0.5f;
        hi += span * 0.5f;
        var length = Math.Max(MinCellLength, (hi - lo) / MaxCells);
        var cells = Math.Clamp((int)MathF.Ceiling((hi - lo) / length), 1, MaxCells);
        if (_heads.Length < cells + 1)
        {
            Array.Resize(ref _heads, cells + 1);
            Array.Resize(ref _counts, cells + 1);
            Array.Resize(ref _bounds, cells + 1);
        }
        Array.Fill(_heads, NoKey);
        Array.Clear(_counts);
        Array.Fill(_bounds, Bound.Empty);
        _cellCount = cells;
        _lo = lo;
        _length = length;
        _inverseLength = 1f / length;
        for (var i = 0; i < n; i++)
        {
            ref var s = ref _slots[i];
            if (s.Key != NoKey)
            {
                s.Key = NoKey;
                Place(i);
            }
        }
        // A box that still falls off the grid (one far beyond the rest) stays with the odd ones until the next layout.
        _regrid = false;
    }

    private void Acquire(Mesh? mesh)
    {
        if (mesh is null)
        {
            return;
        }
        if (_meshUses.TryGetValue(mesh, out var use))
        {
            use.Count++;
            return;
        }
        use = new MeshUse(mesh) { Count = 1, Version = mesh.Version, Index = _meshList.Count };
        _meshUses[mesh] = use;
        _meshList.Add(use);
    }

    private void Release(Mesh? mesh)
    {
        if (mesh is null || !_meshUses.TryGetValue(mesh, out var use) || --use.Count > 0)
        {
            return;
        }
        _meshUses.Remove(mesh);
        var last = _meshList[^1];
        _meshList[use.Index] = last;
        last.Index = use.Index;
        _meshList.RemoveAt(_meshList.Count - 1);
    }

    internal void Add(TextLabel3D l) => _labels.Add(l);

    internal void Remove(TextLabel3D l) => _labels.Remove(l);

    internal void Add(ParticleSystem p) => _particles.Add(p);

    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);

    /// <summary>What draw preparation needs of a renderer without visiting it: its transform and mesh, and whether it has anything to draw.</summary>
    internal struct Entry
    {
        public MeshRenderer Renderer;
        public Transform Transform;
        public Mesh? Mesh;
        public bool Stale;
        public bool Drawable;
        // Whether the entry was ever drawable: the first time, its batch is made ahead of its first draw.
        public bool EverDrawable;
        // The transform's version when the box was worked out (asked only of polled entries).
        public int Version;
        // Where the entry sits in the polled list, or -1 when its transform tells it of changes.
        public int PollIndex;
    }

    /// <summary>A renderer's world box by centre and half extents, and where it sits in the grid.</summary>
    internal struct Slot
    {
        public Vector3 Centre;
        public Vector3 Extents;
        // The box's centre less the transform's world position, while Follows: the box then follows a pure move.
        public Vector3 Offset;
        public bool Follows;
        // The container (a cell, or the odd ones), or NoKey when undrawable, and the neighbours in its list.
        public int Key;
        public int Previous;
        public int Next;
        // The transform's slot in the pose table when the box was worked out, or -1, and that pose's stamp last heard.
        public int Pose;
        public int Stamp;
    }

    /// <summary>A box by its lower and upper corners.</summary>
    private struct Bound
    {
        public static readonly Bound Empty = new() { Lower = new Vector3(float.MaxValue), Upper = new Vector3(float.MinValue) };

        public Vector3 Lower;
        public Vector3 Upper;

        public void Grow(Vector3 centre, Vector3 extents)
        {
            Lower = Vector3.Min(Lower, centre - extents);
            Upper = Vector3.Max(Upper, centre + extents);
        }
    }

    private sealed class MeshUse(Mesh mesh)
    {
        public Mesh Mesh { get; } = mesh;
        public int Version { get; set; }
        public int Count { get; set; }
        public int Index { get; set; }
    }
}
