using System.Numerics;

namespace SnakeFlip.Engine.Physics;

/// <summary>
/// Trigger-only colliders (many small leaf objects) against the triggers their layers meet, outside the solver.
/// Triggers sit in buckets along z (the scenes this serves stretch along z), kept as one flat array: bucket k holds
/// <c>_cellItems[_cellStart[k] .. _cellStart[k + 1]]</c>, indices into <c>_triggers</c>; a trigger long in z
/// is in every bucket it spans. Buckets are rebuilt only when a trigger comes, goes or moves.
/// </summary>
/// <remarks>
/// A step reads only the probes that may have something to do: those that touched or nearly touched a trigger at their
/// last test, and those whose transform changed since into reach of a trigger bucket. The pass watches each probe's
/// transform (<see cref="Transform.SecondWatcher"/>): a plain probe that only moved is placed in z from its new
/// position and the offsets of its last test, and is listed only if that span, widened for rounding, meets a bucket
/// holding a trigger; any other change lists it. So thousands of probes far from every trigger cost nothing per step
/// but the move they make anyway. When the buckets are laid out again (a trigger came, went or moved) every probe is
/// tested once; every few steps each unlisted probe has its layer compared, as a full test would. An unturned probe
/// under a parent at the origin is placed from its own position and scale alone (a matrix is made on the stack only
/// for the few probes near a trigger). A probe that left stays in the arrays as a dead entry until dead entries are a good share of them, so a leaf
/// destroyed now and then costs nothing per step; closing the arrays up keeps the registration order.
/// </remarks>
internal sealed class OverlapPass(PhysicsWorld physics) : IProbePass, ITransformWatcher
{
    private const int MaxCells = 16384;

    // Steps between checks of every probe's layer, in reach of a trigger or not.
    private const int FullCheckEvery = 25;

    // Dead entries wait until they are one in this many before the arrays are closed up: closing up rewrites the
    // index of every live probe's collider, one object each.
    private const int CompactWhenDeadOneIn = 8;

    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _leaving = [];
    // Probes in registration order, split in two: what every probe needs every step (small, read in one
    // sweep) and what only probes near a trigger need.
    private Hot[] _hot = new Hot[64];
    private Probe[] _probes = new Probe[64];
    private int _probeCount;
    private int _dead;
    private Slot[] _slots = [];
    // Trigger bounds apart from their shapes, for the cheap tests.
    private Box[] _boxes = [];
    private int[] _lastProbe = [];
    private int[] _cellStart = [];
    private int[] _cellItems = [];
    private int _cellCount;
    private float _zOrigin;
    private float _perCell = 1f;
    private bool _triggersChanged = true;
    // Per probe, what its moves are checked against between steps: apart from Hot, so the check that every move of
    // every probe makes reads a few bytes.
    private Reach[] _reach = new Reach[64];
    // The probes to test at the next step (each once: Reach.Listed), in no order; the pass sorts them.
    private List<int> _listed = [];
    private List<int> _spare = [];
    // Every probe is to be tested at the next step (the first one, or the buckets were laid out again).
    private bool _rescan = true;
    private int _probeSerial;
    // The last parent seen in a pass and whether its world matrix is the identity: the probes share a few parents.
    private Transform? _parent;
    private bool _parentIsIdentity;
    // The world's pose table: probes whose transforms keep their positions there are heard by sweeping it.
    private PoseTable? _poses;
    // Hit sets of the probes overlapping something; entry 0 stands for none and is never used, freed ones are reused.
    private HitSet[] _hitSets = new HitSet[16];
    private int _hitSetsUsed = 1;
    private readonly List<int> _freeHitSets = [];

    private struct Hot
    {
        public Transform Transform;
        public Vector3 Dimensions;
        public Vector3 Center;
        public ShapeKind Kind;
        public bool Dead;
        /// <summary>It overlaps at least one trigger.</summary>
        public bool HasHits;
        /// <summary>Tested every step: its transform has another second watcher (two colliders on one object).</summary>
        public bool Always;
    }

    private struct Reach
    {
        /// <summary>Its z span is its position's z plus these offsets, while it stays plain and only moves.</summary>
        public float Low;
        public float High;
        public bool Known;
        /// <summary>In the list of the next step's tests.</summary>
        public bool Listed;
        /// <summary>Its transform's slot in the pose table, or −1, and that pose's stamp when it was last heard.</summary>
        public int Pose;
        public int Stamp;
    }

    private struct Box
    {
        public Vector3 Min;
        public Vector3 Max;
    }

    private struct Probe
    {
        public Collider Collider;
        public SceneObject Object;
        public string? LayerName;
        public int Layer;
        // Where in _hitSets the triggers it overlaps are kept, or 0 while it overlaps none (most probes, most of the time).
        public int Hits;
    }

    // The triggers one probe overlaps, with the pass that last saw each: two inline (the usual case), more in a list.
    private struct HitSet
    {
        public Collider? Hit0;
        public int Stamp0;
        public Collider? Hit1;
        public int Stamp1;
        public List<(Collider Trigger, int Stamp)>? More;
    }

    private struct Slot
    {
        public WorldShape Shape;
        public Transform Transform;
        public int Version;
        public int Layer;
    }

    /// <summary>Room for <paramref name="more"/> probes beside the ones there are, made at once.</summary>
    public void MakeRoom(int more)
    {
        var needed = _probeCount + more;
        if (needed > _probes.Length)
        {
            Resize(IRoomForObjects.SizeFor(needed, _probes.Length));
        }
    }

    private void Resize(int size)
    {
        Array.Resize(ref _probes, size);
        Array.Resize(ref _hot, size);
        Array.Resize(ref _reach, size);
    }

    public void AddProbe(Collider c)
    {
        if (_probeCount == _probes.Length)
        {
            Resize(_probes.Length * 2);
        }
        var i = _probeCount;
        c.ProbeIndex = i;
        var t = c.Transform;
        var always = t.SecondWatcher is not null;
        if (!always)
        {
            t.SecondWatcher = this;
            t.SecondWatchSlot = i;
        }
        _hot[i] = new Hot { Transform = t, Always = always };
        _reach[i] = new Reach { Pose = -1 };
        _poses ??= t.SceneObject.World.Poses;
        _probes[_probeCount++] = new Probe
        {
            Collider = c,
            Object = c.SceneObject,
            LayerName = c.LayerName,
            Layer = c.LayerIndex,
        };
        Reshape(c);
    }

    /// <summary>The probe's size or centre changed.</summary>
    public void Reshape(Collider c)
    {
        var i = c.ProbeIndex;
        ref var h = ref _hot[i];
        h.Kind = c.Kind;
        h.Dimensions = c.Dimensions;
        h.Center = c.Center;
        _reach[i].Known = false;
        List(i);
    }

    /// <summary>Puts the probe on the next step's list, once.</summary>
    private void List(int i)
    {
        ref var r = ref _reach[i];
        if (!r.Listed)
        {
            r.Listed = true;
            _listed.Add(i);
        }
    }

    void ITransformWatcher.Changed(Transform transform, bool moved)
    {
        var i = transform.SecondWatchSlot;
        ref var r = ref _reach[i];
        // Joined or left the pose table: its moves are heard there from now on, or here again.
        r.Pose = transform.PoseSlot;
        // A rescan due at the next step tests every probe anyway.
        if (_rescan || _triggersChanged)
        {
            return;
        }
        // With no trigger at all a probe with nothing open has nothing to test.
        if (r.Listed || (_cellCount == 0 && !_hot[i].HasHits))
        {
            return;
        }
        // Known: it was plain at its last test, and any change but a move since (its own or an ancestor's) would have
        // listed it, so its world z is its local one.
        if (moved && r.Known && !InReach(r, transform.LocalPosition.Z))
        {
            return;
        }
        r.Listed = true;
        _listed.Add(i);
    }

    /// <summary>
    /// The moves written straight into the pose table since the last step, heard in one sweep as the watcher hears a
    /// move: only the probes whose stamp changed and whose new span meets a bucket holding a trigger are listed.
    /// </summary>
    private void HearPoses()
    {
        if (_poses is null || _poses.Count == 0)
        {
            return;
        }
        var poses = _poses.Poses;
        var reach = _reach;
        for (var i = 0; i < _probeCount; i++)
        {
            ref var r = ref reach[i];
            if ((uint)r.Pose >= (uint)poses.Length || r.Listed)
            {
                continue;
            }
            ref readonly var pose = ref poses[r.Pose];
            if (pose.Stamp == r.Stamp)
            {
                continue;
            }
            r.Stamp = pose.Stamp;
            if (_cellCount == 0 && !_hot[i].HasHits)
            {
                continue;
            }
            if (r.Known && !InReach(r, pose.Position.Z))
            {
                continue;
            }
            r.Listed = true;
            _listed.Add(i);
        }
    }

    /// <summary>Whether a plain probe that only moved, now at local <paramref name="z"/>, spans a bucket holding a trigger.</summary>
    private bool InReach(in Reach r, float z)
    {
        // The test adds its terms in another order: a margin far wider than their rounding keeps this on the safe side.
        var slack = (MathF.Abs(z) + MathF.Abs(r.Low) + MathF.Abs(r.High)) * 1e-5f + 1e-5f;
        return Cells(z + r.Low - slack, z + r.High + slack, out _, out _);
    }

    /// <summary>A trigger-only collider leaves: the triggers it was in hear their ends at the next step.</summary>
    public void RemoveProbe(Collider c, List<ContactEvent> ends)
    {
        var i = c.ProbeIndex;
        EndAll(ref _probes[i], ref _hot[i], ends);
        Kill(i);
    }

    /// <summary>Marks an entry dead and lets go of what it held.</summary>
    private void Kill(int i)
    {
        var t = _hot[i].Transform;
        if (t is not null && ReferenceEquals(t.SecondWatcher, this) && t.SecondWatchSlot == i)
        {
            t.SecondWatcher = null;
            t.SecondWatchSlot = -1;
        }
        if (_probes[i].Hits != 0)
        {
            _hitSets[_probes[i].Hits] = default;
            _freeHitSets.Add(_probes[i].Hits);
        }
        _hot[i] = new Hot { Dead = true };
        _reach[i] = new Reach { Pose = -1 };
        _probes[i] = default;
        _dead++;
    }

    public void Compact()
    {
        if (_dead == 0 || _dead * CompactWhenDeadOneIn < _probeCount)
        {
            return;
        }
        var n = 0;
        _listed.Clear();
        for (var i = 0; i < _probeCount; i++)
        {
            ref var h = ref _hot[i];
            if (!h.Dead)
            {
                _probes[i].Collider.ProbeIndex = n;
                if (!h.Always)
                {
                    h.Transform.SecondWatchSlot = n;
                }
                if (_reach[i].Listed)
                {
                    _listed.Add(n);
                }
                _reach[n] = _reach[i];
                _hot[n] = h;
                _probes[n++] = _probes[i];
            }
        }
        Array.Clear(_probes, n, _probeCount - n);
        Array.Clear(_hot, n, _probeCount - n);
        Array.Fill(_reach, new Reach { Pose = -1 }, n, _probeCount - n);
        _probeCount = n;
        _dead = 0;
    }


    public void TriggersChanged() => _triggersChanged = true;

    public void ForgetLayers()
    {
        for (var i = 0; i < _probeCount; i++)
        {
            _probes[i].LayerName = null;
        }
    }

    public void Run(int stamp, List<ContactEvent> events)
    {
        if (_probeCount == _dead)
        {
            return;
        }
        if (RefreshTriggers())
        {
            _rescan = true;
        }
        if (!_rescan)
        {
            HearPoses();
        }
        _parent = null;
        var checkAll = stamp % FullCheckEvery == 0;
        var hot = _hot;
        var count = _probeCount;
        // This step's list; the next one fills from the tests (Keep) and from the moves until the next step.
        var listed = _listed;
        _listed = _spare;
        _spare = listed;
        if (_rescan)
        {
            _rescan = false;
            listed.Clear();
            for (var pi = 0; pi < count; pi++)
            {
                _reach[pi].Listed = false;
                Test(pi, stamp, checkAll, events);
            }
        }
        else
        {
            // In probe order, as a test of every probe would meet them: the contacts are heard in that order.
            listed.Sort();
            var k = 0;
            if (checkAll)
            {
                // The few steps when every probe's layer is looked at: a changed one is tested, listed or not.
                for (var pi = 0; pi < count; pi++)
                {
                    var isListed = false;
                    while (k < listed.Count && listed[k] == pi)
                    {
                        isListed = true;
                        k++;
                    }
                    ref var h = ref hot[pi];
                    if (h.Dead)
                    {
                        continue;
                    }
                    if (isListed || h.Always || !ReferenceEquals(_probes[pi].Object.Layer, _probes[pi].LayerName))
                    {
                        _reach[pi].Listed = false;
                        Test(pi, stamp, checkAll, events);
                    }
                }
            }
            else
            {
                for (; k < listed.Count; k++)
                {
                    var pi = listed[k];
                    if (k > 0 && listed[k - 1] == pi)
                    {
                        continue;
                    }
                    ref var h = ref hot[pi];
                    if (h.Dead)
                    {
                        continue;
                    }
                    _reach[pi].Listed = false;
                    Test(pi, stamp, checkAll, events);
                }
            }
        }
        listed.Clear();
        _parent = null;
        if (_leaving.Count > 0)
        {
            foreach (var p in _leaving)
            {
                physics.MoveFromProbes(p);
            }
            _leaving.Clear();
        }
    }

    /// <summary>One probe's test; a probe that touches a trigger's bounds, or has to be tested every step, stays listed.</summary>
    private void Test(int pi, int stamp, bool checkAll, List<ContactEvent> events)
    {
        ref var h = ref _hot[pi];
        if (h.Dead)
        {
            return;
        }
        // A probe touching nothing with nothing in reach can neither begin nor end a contact, so for it
        // (most probes, most steps) only its transform is read. Layer changes of such probes are picked up by
        // the full check every few steps.
        ref var heard = ref _reach[pi];
        heard.Pose = h.Transform.PoseSlot;
        heard.Stamp = heard.Pose >= 0 ? _poses!.StampAt(heard.Pose) : 0;
        var quiet = !h.HasHits && !checkAll;
        if (quiet && _cellCount == 0)
        {
            _reach[pi].Known = false;
            Keep(pi, ref h, near: false);
            return;
        }
        var t = h.Transform;
        var plain = IsPlain(t);
        Matrix4x4 m;
        Vector3 min;
        Vector3 max;
        var box = plain && h.Kind == ShapeKind.Box;
        if (box)
        {
            // What the bounds of the diagonal matrix below come to, without making it: its zeros add nothing.
            var scale = t.LocalScale;
            var o = (h.Center * scale) + t.LocalPosition;
            var e = Vector3.Abs(h.Dimensions * scale);
            min = o - e;
            max = o + e;
            m = default;
        }
        else
        {
            m = plain ? PlainMatrix(t) : t.LocalToWorld;
            WorldShape.Bounds(m, h.Kind, h.Dimensions, h.Center, out min, out max);
        }
        ref var r = ref _reach[pi];
        r.Known = plain;
        if (plain)
        {
            var z = t.LocalPosition.Z;
            r.Low = min.Z - z;
            r.High = max.Z - z;
        }
        var near = Cells(min.Z, max.Z, out var c0, out var c1);
        if (!h.HasHits && (!near || !AnyBoundsOverlap(min, max, c0, c1)))
        {
            // Out of every trigger's bounds with nothing open: all a full visit could change is its layer.
            if (quiet || ReferenceEquals(_probes[pi].Object.Layer, _probes[pi].LayerName))
            {
                Keep(pi, ref h, near: false);
                return;
            }
        }
        if (box)
        {
            m = PlainMatrix(t);
        }
        Visit(ref _probes[pi], ref h, m, min, max, near ? c0 : 0, near ? c1 : -1, stamp, events);
        // Touching a trigger's bounds, it is tested again next step even standing still: it may be switched on, or
        // change layer, next to a trigger.
        Keep(pi, ref h, near: true);
    }

    private void Keep(int pi, ref Hot h, bool near)
    {
        ref var r = ref _reach[pi];
        if ((near || h.Always || h.HasHits) && !h.Dead && !r.Listed)
        {
            r.Listed = true;
            _listed.Add(pi);
        }
    }

    /// <summary>
    /// An unturned transform under a parent at the world's origin, or under none: its world matrix is its scale on the
    /// diagonal and its position below (<see cref="PlainMatrix"/>), so its bounds need nothing else from it.
    /// </summary>
    private bool IsPlain(Transform t)
    {
        var parent = t.Parent;
        return t.LocalRotation.IsIdentity && (parent is null || IsIdentity(parent));
    }

    /// <summary>The world matrix of a plain transform, made the way the transform makes it (so the same to the bit), without asking it to.</summary>
    private static Matrix4x4 PlainMatrix(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.LocalScale);
        m.Translation = t.LocalPosition;
        return m;
    }

    private bool IsIdentity(Transform parent)
    {
        if (!ReferenceEquals(parent, _parent))
        {
            // Nothing moves while the pass runs, so one look per parent and pass is enough.
            _parent = parent;
            _parentIsIdentity = parent.LocalToWorld.IsIdentity;
        }
        return _parentIsIdentity;
    }

    /// <summary>The buckets from <paramref name="zMin"/> to <paramref name="zMax"/>; false when none of them holds a trigger.</summary>
    private bool Cells(float zMin, float zMax, out int c0, out int c1)
    {
        c0 = (int)MathF.Floor((zMin - _zOrigin) * _perCell);
        c1 = (int)MathF.Floor((zMax - _zOrigin) * _perCell);
        // With no trigger in reach of any probe there are no buckets at all.
        if (_cellCount == 0 || c1 < 0 || c0 >= _cellCount)
        {
            return false;
        }
        c0 = Math.Max(c0, 0);
        c1 = Math.Min(c1, _cellCount - 1);
        return _cellStart[c1 + 1] > _cellStart[c0];
    }

    private bool AnyBoundsOverlap(in Vector3 min, in Vector3 max, int c0, int c1)
    {
        var items = _cellItems;
        var boxes = _boxes;
        for (var k = _cellStart[c0]; k < _cellStart[c1 + 1]; k++)
        {
            ref var b = ref boxes[items[k]];
            if (WorldShape.BoundsOverlap(min, max, b.Min, b.Max))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A probe that touches something or may touch something now: the full test.</summary>
    private void Visit(ref Probe e, ref Hot h, in Matrix4x4 m, in Vector3 min, in Vector3 max, int c0, int c1, int stamp, List<ContactEvent> events)
    {
        var layers = physics.LayerMatrix;
        var p = e.Collider;
        var o = e.Object;
        if (!ReferenceEquals(o.Layer, e.LayerName))
        {
            e.LayerName = p.LayerName = o.Layer;
            e.Layer = p.LayerIndex = layers.IndexOf(o.Layer);
            if (!layers.IsTriggerOnly(e.Layer))
            {
                EndAll(ref e, ref h, events);
                _leaving.Add(p);
                Kill(p.ProbeIndex);
                return;
            }
        }
        if (!p.Enabled || !o.ActiveInHierarchy || o.IsDestroyed)
        {
            EndAll(ref e, ref h, events);
            return;
        }
        var serial = ++_probeSerial;
        var placed = false;
        var shape = default(WorldShape);
        for (var cell = c0; cell <= c1; cell++)
        {
            for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
            {
                var i = _cellItems[k];
                if (_lastProbe[i] == serial)
                {
                    continue;
                }
                _lastProbe[i] = serial;
                ref var b = ref _boxes[i];
                if (!WorldShape.BoundsOverlap(min, max, b.Min, b.Max))
                {
                    continue;
                }
                ref var slot = ref _slots[i];
                if (!layers.Meets(e.Layer, slot.Layer))
                {
                    continue;
                }
                if (!placed)
                {
                    shape = WorldShape.Place(m, h.Kind, h.Dimensions, h.Center);
                    placed = true;
                }
                if (WorldShape.Overlap(shape, slot.Shape))
                {
                    Hit(ref e, ref h, _triggers[i], stamp, events);
                }
            }
        }
        Sweep(ref e, ref h, stamp, events);
    }

    private void Hit(ref Probe e, ref Hot h, Collider t, int stamp, List<ContactEvent> events)
    {
        h.HasHits = true;
        if (e.Hits == 0)
        {
            e.Hits = TakeHitSet();
        }
        ref var hits = ref _hitSets[e.Hits];
        if (hits.Hit0 == t)
        {
            hits.Stamp0 = stamp;
            return;
        }
        if (hits.Hit1 == t)
        {
            hits.Stamp1 = stamp;
            return;
        }
        var more = hits.More;
        if (more is not null)
        {
            for (var j = 0; j < more.Count; j++)
            {
                if (more[j].Trigger == t)
                {
                    more[j] = (t, stamp);
                    return;
                }
            }
        }
        events.Add(ContactEvent.Of(ContactKind.TriggerBegin, e.Collider, t));
        if (hits.Hit0 is null)
        {
            hits.Hit0 = t;
            hits.Stamp0 = stamp;
        }
        else if (hits.Hit1 is null)
        {
            hits.Hit1 = t;
            hits.Stamp1 = stamp;
        }
        else
        {
            (hits.More ??= []).Add((t, stamp));
        }
    }

    /// <summary>Ends the overlaps this pass did not see again.</summary>
    private void Sweep(ref Probe e, ref Hot h, int stamp, List<ContactEvent> events)
    {
        if (e.Hits == 0)
        {
            h.HasHits = false;
            return;
        }
        ref var hits = ref _hitSets[e.Hits];
        if (hits.Hit0 is not null && hits.Stamp0 != stamp)
        {
            events.Add(ContactEvent.Of(ContactKind.TriggerEnd, e.Collider, hits.Hit0));
            hits.Hit0 = null;
        }
        if (hits.Hit1 is not null && hits.Stamp1 != stamp)
        {
            events.Add(ContactEvent.Of(ContactKind.TriggerEnd, e.Collider, hits.Hit1));
            hits.Hit1 = null;
        }
        var more = hits.More;
        if (more is not null)
        {
            for (var j = more.Count - 1; j >= 0; j--)
            {
                if (more[j].Stamp != stamp)
                {
                    events.Add(ContactEvent.Of(ContactKind.TriggerEnd, e.Collider, more[j].Trigger));
                    more.RemoveAt(j);
                }
            }
        }
        h.HasHits = hits.Hit0 is not null || hits.Hit1 is not null || more is { Count: > 0 };
        if (!h.HasHits)
        {
            // Its list, emptied, stays with the set for the next probe that takes it.
            _freeHitSets.Add(e.Hits);
            e.Hits = 0;
        }
    }

    private int TakeHitSet()
    {
        if (_freeHitSets.Count > 0)
        {
            var k = _freeHitSets[^1];
            _freeHitSets.RemoveAt(_freeHitSets.Count - 1);
            return k;
        }
        if (_hitSetsUsed == _hitSets.Length)
        {
            Array.Resize(ref _hitSets, _hitSets.Length * 2);
        }
        return _hitSetsUsed++;
    }

    private void EndAll(ref Probe e, ref Hot h, List<ContactEvent> events) => Sweep(ref e, ref h, stamp: int.MinValue, events);

    /// <summary>Brings the buckets up to date; true when they were laid out again.</summary>
    private bool RefreshTriggers()
    {
        if (_triggersChanged)
        {
            _triggersChanged = false;
            _triggers.Clear();
            var layers = physics.LayerMatrix;
            foreach (var c in physics.SolverColliders)
            {
                if (!c.Removed && c.IsTrigger && c.Shape is not null && layers.MeetsAnyTriggerOnly(c.LayerIndex))
                {
                    _triggers.Add(c);
                }
            }
            Rebuild();
            return true;
        }
        for (var i = 0; i < _triggers.Count; i++)
        {
            ref var slot = ref _slots[i];
            if (slot.Transform.Version != slot.Version)
            {
                Rebuild();
                return true;
            }
        }
        return false;
    }

    private void Rebuild()
    {
        var n = _triggers.Count;
        if (_slots.Length < n)
        {
            _slots = new Slot[Math.Max(n, _slots.Length * 2)];
            _boxes = new Box[_slots.Length];
            _lastProbe = new int[_slots.Length];
        }
        _cellCount = 0;
        if (n == 0)
        {
            return;
        }
        var zMin = float.MaxValue;
        var zMax = float.MinValue;
        var extent = 0f;
        for (var i = 0; i < n; i++)
        {
            ref var s = ref _slots[i];
            ref var b = ref _boxes[i];
            WorldShape.Of(_triggers[i], out s.Shape, out b.Min, out b.Max);
            s.Transform = _triggers[i].Transform;
            s.Version = s.Transform.Version;
            s.Layer = _triggers[i].LayerIndex;
            zMin = MathF.Min(zMin, b.Min.Z);
            zMax = MathF.Max(zMax, b.Max.Z);
            extent += b.Max.Z - b.Min.Z;
        }
        // Buckets about as long as a typical trigger: most triggers sit in one or two of them.
        var cellSize = MathF.Max(MathF.Max(extent / n, 0.5f), (zMax - zMin) / MaxCells);
        _perCell = 1f / cellSize;
        _zOrigin = zMin;
        _cellCount = (int)MathF.Floor((zMax - zMin) * _perCell) + 1;
        if (_cellStart.Length < _cellCount + 1)
        {
            _cellStart = new int[_cellCount + 1];
        }
        Array.Clear(_cellStart, 0, _cellCount + 1);
        var total = 0;
        for (var i = 0; i < n; i++)
        {
            var (a, b) = Cells(i);
            for (var c = a; c <= b; c++)
            {
                _cellStart[c + 1]++;
            }
            total += b - a + 1;
        }
        for (var c = 0; c < _cellCount; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }
        if (_cellItems.Length < total)
        {
            _cellItems = new int[total];
        }
        // Fill in trigger order, so each bucket lists triggers in registration order (deterministic).
        Span<int> fill = _cellCount <= 1024 ? stackalloc int[_cellCount] : new int[_cellCount];
        for (var c = 0; c < _cellCount; c++)
        {
            fill[c] = _cellStart[c];
        }
        for (var i = 0; i < n; i++)
        {
            var (a, b) = Cells(i);
            for (var c = a; c <= b; c++)
            {
                _cellItems[fill[c]++] = i;
            }
        }
    }

    private (int First, int Last) Cells(int i)
    {
        var a = (int)MathF.Floor((_boxes[i].Min.Z - _zOrigin) * _perCell);
        var b = (int)MathF.Floor((_boxes[i].Max.Z - _zOrigin) * _perCell);
        return (Math.Clamp(a, 0, _cellCount - 1), Math.Clamp(b, 0, _cellCount - 1));
    }
}
