using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace SnakeFlip.Engine.Physics;

/// <summary>
/// The physics of one <see cref="World"/>: made by the first body or collider, stepped once per fixed step
/// after every component's step hook, then delivers the step's contacts.
/// </summary>
/// <remarks>
/// One step: transforms set by code go to the solver (kinematic bodies and moved static colliders travel at
/// the velocity of the move), the solver runs single-threaded and in its repeatable order (identical runs give
/// identical results, in any process),
/// dynamic poses come back to the transforms, trigger-only colliders are tested against triggers, and the
/// contacts go out: trigger ends, trigger begins, then collision begins, each by collider registration order,
/// to the components of each collider's object and of its body's object. Nothing is added to or removed from
/// the solver while it runs; contact hooks run after it returns, and destruction waits for the end of the frame.
/// </remarks>
public sealed partial class PhysicsWorld : IStepSystem, IRoomForObjects
{
    // A pair within this distance of touching counts as touching, so resting contact stays one begin. A body driven
    // into a face is held by the solver's speculative contact a little short of it (0.015 units at 12.5 per second):
    // that is touching too, or running into a wall would never begin a collision.
    private const float SolidTouchTolerance = 0.05f;

    // A code move longer than this in one step is a jump, not a push: carrying bodies along that far would fling them.
    private const float MaxDrivenMove = 2f;

    private readonly World _world;
    private readonly JWorld _solver;
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _driven = [];
    private IProbePass _overlap;
    private readonly Dictionary<long, PairState> _triggerPairs = [];
    private readonly Dictionary<long, PairState> _solidPairs = [];
    private readonly List<long> _keys = [];
    private readonly List<ContactEvent> _events = [];
    private readonly List<ContactEvent> _lateEnds = [];
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private int _nextId;
    private int _liveColliders;
    private int _step;
    private int _layersVersion;
    private bool _compactBodies;
    private bool _compactColliders;
    private float _dt = 0.02f;

    private PhysicsWorld(World world)
    {
        _world = world;
        _solver = new JWorld();
        // The solver's default contact order follows its pair table, whose slots come from the runtime's hash seed,
        // and that seed is new in every process: the same inputs would end apart from one launch to the next.
        _solver.SolveMode = Jitter2.SolveMode.Deterministic;
        _solver.Gravity = new JVector(0, -9.81f, 0);
        _solver.DynamicTree.Filter = BroadFilter;
        _solver.NarrowPhaseFilter = new NarrowFilter(this);
        _overlap = new OverlapPass(this);
        _layersVersion = Layers.Version;
    }

    /// <summary>The physics world of <paramref name="world"/>, made and hooked into its step on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        var found = world.Services.Find<PhysicsWorld>();
        if (found is not null)
        {
            return found;
        }
        var made = new PhysicsWorld(world);
        world.Services.Set(made);
        world.AddStepSystem(made);
        return made;
    }

    /// <summary>World gravity, units per second squared. Default (0, −9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => _solver.Gravity.ToV();
        set => _solver.Gravity = value.ToJ();
    }

    /// <summary>The layers and which of them meet. Change it before objects are created, or expect pairs to be refiltered at the next step.</summary>
    public CollisionLayers Layers { get; } = new();

    /// <summary>Steps taken so far.</summary>
    public int StepCount => _step;

    /// <summary>Bodies registered (for the overlay's counters).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Bodies in the solver: every rigid body and the static holders of free colliders. For leak checks.</summary>
    public int SolverBodyCount => _solver.RigidBodies.Count;

    /// <summary>Colliders of every kind registered and not yet removed. For leak checks.</summary>
    public int ColliderCount => _liveColliders;

    internal CollisionLayers LayerMatrix => Layers;

    internal IReadOnlyList<Collider> SolverColliders => _colliders;

    /// <summary>Swaps the probe pass for another (a reference one, in tests); only before any collider registers.</summary>
    internal void UseProbePass(IProbePass pass)
    {
        if (_nextId > 0 || _step > 0)
        {
            throw new InvalidOperationException("The probe pass can only be swapped before any collider registers.");
        }
        _overlap = pass;
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and delivers its contacts.</summary>
    public void Step(float dt)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(dt);
        _step++;
        if (dt != _dt)
        {
            _dt = dt;
            // Damping is stored per second; the solver wants it per step.
            foreach (var b in _bodies)
            {
                if (!b.Removed)
                {
                    ApplySettings(b);
                }
            }
        }
        Compact();
        SyncLayers();
        SyncBodies();
        SyncColliders();
        var solved = Solve(dt);
        if (solved)
        {
            WriteBack();
        }
        _events.Clear();
        _events.AddRange(_lateEnds);
        _lateEnds.Clear();
        if (solved)
        {
            DiffPairs(_triggerPairs, trigger: true);
            DiffPairs(_solidPairs, trigger: false);
        }
        _overlap.Run(_step, _events);
        _events.Sort(ContactEvent.Order);
        Deliver();
    }

    /// <summary>
    /// One solver step; a failure in it is reported to the world's faults (logged the first time) instead of leaving
    /// the frame. The failed step moves nothing: its poses are not written back and its pairs are not compared, so no
    /// contact ends or begins because the step stopped half way. Trigger-only colliders still get their pass.
    /// </summary>
    private bool Solve(float dt)
    {
        try
        {
            _solver.Step(dt, multiThread: false);
            return true;
        }
        catch (Exception e)
        {
            _world.Faults.Report(null, nameof(PhysicsWorld), nameof(Step), e);
            return false;
        }
    }

    // ---- registration ----

    internal void Register(RigidBody body)
    {
        if (body.Physics is not null)
        {
            return;
        }
        body.Physics = this;
        body.Removed = false;
        var h = _solver.CreateRigidBody();
        h.Tag = body;
        body.Handle = h;
        h.Position = body.Transform.Position.ToJ();
        h.Orientation = body.Transform.Rotation.ToJ();
        body.Parked = !body.SceneObject.ActiveInHierarchy;
        ApplySettings(body);
        if (h.MotionType != MotionType.Static)
        {
            h.Velocity = body.PendingVelocity.ToJ();
            h.AngularVelocity = body.PendingAngularVelocity.ToJ();
        }
        body.SeenVersion = body.Transform.Version;
        _bodies.Add(body);
        // Colliders already standing below that now belong to this body move over to it.
        foreach (var c in body.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.Physics == this && !c.Removed && !c.IsProbe && c.Shape is not null && c.Owner != body
                && FindOwner(c.SceneObject, null) == body)
            {
                Detach(c);
                Attach(c);
            }
        }
    }

    internal void Unregister(RigidBody body)
    {
        if (body.Physics != this || body.Removed)
        {
            return;
        }
        body.Removed = true;
        _compactBodies = true;
        var h = body.Handle!;
        _shapeScratch.Clear();
        _shapeScratch.AddRange(h.Shapes);
        foreach (var s in _shapeScratch)
        {
            // They fall back to a body higher up, or to static, at the next step.
            if (s is ColliderShape cs && cs.Owner.Shape == cs)
            {
                Detach(cs.Owner);
            }
        }
        _solver.Remove(h);
        body.Handle = null;
    }

    internal void Register(Collider c)
    {
        if (c.Physics is not null)
        {
            return;
        }
        c.Physics = this;
        c.Removed = false;
        c.Id = ++_nextId;
        _liveColliders++;
        RefreshLayer(c);
        if (Layers.IsTriggerOnly(c.LayerIndex))
        {
            c.IsProbe = true;
            _overlap.AddProbe(c);
            return;
        }
        _colliders.Add(c);
        if (c.IsRunning)
        {
            Attach(c);
        }
    }

    /// <summary>Room for the trigger-only colliders (the kind that comes by the thousand) of <paramref name="count"/> more instances of <paramref name="template"/>.</summary>
    public void MakeRoom(Template template, int count) =>
        _overlap.MakeRoom(template.CountComponents<Collider>(Layers.IsTriggerOnly) * count);

    internal void Unregister(Collider c)
    {
        if (c.Physics != this || c.Removed)
        {
            return;
        }
        c.Removed = true;
        _liveColliders--;
        if (c.IsProbe)
        {
            _overlap.RemoveProbe(c, _lateEnds);
            return;
        }
        _compactColliders = true;
        if (c.Shape is not null)
        {
            Detach(c);
        }
        // Its open pairs end at the next step's diff: the solver no longer reports them.
    }

    internal void Rebuild(Collider c)
    {
        if (c.Removed)
        {
            return;
        }
        if (c.IsProbe)
        {
            _overlap.Reshape(c);
        }
        else if (c.Shape is not null)
        {
            Detach(c);
            Attach(c);
        }
    }

    internal void OnBodyChanged(RigidBody body)
    {
        if (body.Handle is not null)
        {
            ApplySettings(body);
        }
    }

    internal void SetVelocity(RigidBody body, Vector3 v)
    {
        if (body.Handle is { } h && h.MotionType != MotionType.Static)
        {
            h.Velocity = v.ToJ();
            body.DrivenStep = -1;
        }
    }

    internal void SetAngularVelocity(RigidBody body, Vector3 w)
    {
        if (body.Handle is { } h && h.MotionType != MotionType.Static)
        {
            h.AngularVelocity = w.ToJ();
            body.DrivenStep = -1;
        }
    }

    private void ApplySettings(RigidBody body)
    {
        var h = body.Handle!;
        var motion = body.Parked ? MotionType.Static : body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (h.MotionType != motion)
        {
            h.MotionType = motion;
        }
        h.AffectedByGravity = body.UseGravity;
        h.Damping = (PerStep(body.LinearDamping), PerStep(body.AngularDamping));
        h.Friction = body.Friction;
        h.Restitution = body.Bounciness;
        var allowed = ToMotion(body.Locks);
        if (h.AllowedMotion != allowed)
        {
            h.AllowedMotion = allowed;
        }
        h.EnableCcd = body.ContinuousCollision;
        UpdateMass(body);
    }

    private float PerStep(float perSecond) => Math.Clamp(perSecond * _dt, 0f, 1f);

    private static MotionAxes ToMotion(AxisLocks locks)
    {
        var m = MotionAxes.All;
        if ((locks & AxisLocks.PositionX) != 0)
        {
            m &= ~MotionAxes.LinearX;
        }
        if ((locks & AxisLocks.PositionY) != 0)
        {
            m &= ~MotionAxes.LinearY;
        }
        if ((locks & AxisLocks.PositionZ) != 0)
        {
            m &= ~MotionAxes.LinearZ;
        }
        if ((locks & AxisLocks.RotationX) != 0)
        {
            m &= ~MotionAxes.AngularX;
        }
        if ((locks & AxisLocks.RotationY) != 0)
        {
            m &= ~MotionAxes.AngularY;
        }
        if ((locks & AxisLocks.RotationZ) != 0)
        {
            m &= ~MotionAxes.AngularZ;
        }
        return m;
    }

    private static void UpdateMass(RigidBody body)
    {
        var h = body.Handle!;
        if (h.MotionType != MotionType.Dynamic)
        {
            return;
        }
        // Triggers weigh nothing: a sensor far out on an arm must not change how the body turns.
        var inertia = default(JSymmetricMatrix);
        var total = 0f;
        foreach (var shape in h.Shapes)
        {
            if (shape is ColliderShape cs && !cs.Owner.IsTrigger)
            {
                cs.CalculateMassInertia(out var i, out _, out var m);
                inertia += i;
                total += m;
            }
        }
        if (total > 1e-9f && inertia.Determinant() > 1e-18f)
        {
            h.SetMassInertia(inertia * (body.Mass / total), body.Mass);
        }
        else
        {
            h.SetMassInertia(body.Mass);
        }
    }

    /// <summary>The nearest live body on the object or above it, skipping <paramref name="except"/>.</summary>
    private static RigidBody? FindOwner(SceneObject o, RigidBody? except)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            // Indexed: a foreach over the interface would box an enumerator for every collider added.
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody b && b != except && !b.Removed && !b.IsDestroyed)
                {
                    return b;
                }
            }
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var owner = FindOwner(c.SceneObject, null);
        if (owner is not null && owner.Handle is null)
        {
            Register(owner);
        }
        var frame = owner?.Transform ?? c.Transform;
        var rel = RelativePose(c, frame);
        var shape = MakeShape(c, rel);
        if (owner is not null)
        {
            owner.Handle!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Owner = owner;
            c.ReportTo = owner;
            UpdateMass(owner);
        }
        else
        {
            var h = _solver.CreateRigidBody();
            h.Tag = c;
            h.MotionType = MotionType.Static;
            h.Position = frame.Position.ToJ();
            h.Orientation = frame.Rotation.ToJ();
            h.Friction = c.Friction;
            h.Restitution = c.Bounciness;
            h.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.OwnBody = h;
            c.ReportTo = null;
        }
        c.Shape = shape;
        c.RelativePose = rel;
        c.SeenVersion = c.Transform.Version;
        if (c.IsTrigger)
        {
            _overlap.TriggersChanged();
        }
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape!;
        if (c.Owner is { } owner)
        {
            if (owner.Handle is { } h)
            {
                h.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                UpdateMass(owner);
            }
            c.Owner = null;
        }
        else if (c.OwnBody is { } own)
        {
            _solver.Remove(own);
            c.OwnBody = null;
        }
        c.Shape = null;
        if (c.IsTrigger)
        {
            _overlap.TriggersChanged();
        }
    }

    private void RefreshLayer(Collider c)
    {
        c.LayerName = c.SceneObject.Layer;
        c.LayerIndex = Layers.IndexOf(c.LayerName);
    }

    /// <summary>The collider's object in the frame of <paramref name="frame"/> (its body, or itself when static), scale included.</summary>
    private static Matrix4x4 RelativePose(Collider c, Transform frame)
    {
        var m = c.Transform.LocalToWorld;
        var inv = Matrix4x4.CreateTranslation(-frame.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(frame.Rotation));
        return m * inv;
    }

    private static ColliderShape MakeShape(Collider c, in Matrix4x4 rel)
    {
        var (t, l) = ShapePlacement(c, rel);
        return new ColliderShape(c, c.MakeBaseShape(), t, l);
    }

    private static (JVector Translation, JMatrix Linear) ShapePlacement(Collider c, in Matrix4x4 rel)
    {
        var t = Vector3.Transform(c.Center, rel);
        var l = rel;
        KeepRow(ref l.M11, ref l.M12, ref l.M13, Vector3.UnitX);
        KeepRow(ref l.M21, ref l.M22, ref l.M23, Vector3.UnitY);
        KeepRow(ref l.M31, ref l.M32, ref l.M33, Vector3.UnitZ);
        return (t.ToJ(), Conversions.LinearToJ(l));

        // An axis scaled to nothing keeps a speck of length, so the solver never meets an empty shape.
        static void KeepRow(ref float x, ref float y, ref float z, Vector3 axis)
        {
            var len = MathF.Sqrt((x * x) + (y * y) + (z * z));
            if (len >= Collider.MinSize)
            {
                return;
            }
            var v = len > 0 ? new Vector3(x, y, z) / len : axis;
            x = v.X * Collider.MinSize;
            y = v.Y * Collider.MinSize;
            z = v.Z * Collider.MinSize;
        }
    }

    private bool BroadFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is ColliderShape sa && b is ColliderShape sb)
        {
            return sa.RigidBody != sb.RigidBody && Layers.Meets(sa.Owner.LayerIndex, sb.Owner.LayerIndex);
        }
        return JWorld.DefaultDynamicTreeFilter(a, b);
    }

    internal bool OnNarrowPhase(RigidBodyShape a, RigidBodyShape b, float penetration)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb)
        {
            return true;
        }
        var ca = sa.Owner;
        var cb = sb.Owner;
        var key = PairState.Key(ca, cb);
        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (penetration >= 0)
            {
                ref var t = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, key, out var known);
                if (!known)
                {
                    t.A = ca;
                    t.B = cb;
                }
                t.Stamp = _step;
            }
            // Triggers never push.
            return false;
        }
        ref var s = ref CollectionsMarshal.GetValueRefOrAddDefault(_solidPairs, key, out var seen);
        if (!seen)
        {
            s.A = ca;
            s.B = cb;
        }
        s.Stamp = _step;
        if (penetration >= -SolidTouchTolerance)
        {
            s.Touching = true;
        }
        return true;
    }
}
