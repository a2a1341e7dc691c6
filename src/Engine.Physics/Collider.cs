using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SnakeFlip.Engine.Physics;

/// <summary>
/// A solid or trigger shape on a scene object. It belongs to the nearest <see cref="RigidBody"/> on its object
/// or an ancestor (several colliders make one compound body); with no body above it, it is static. A static
/// collider moved by code is carried along at the velocity of the move, so bodies are pushed, not sunk into.
/// </summary>
/// <remarks>
/// The shape follows the object's world transform, scale included; a change takes effect at the next physics
/// step. Colliders on a trigger-only layer (<see cref="CollisionLayers"/>) stay out of the solver entirely.
/// Registered when the object is created, removed when it is destroyed (its open contacts end then).
/// </remarks>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private float _friction = 0.5f;
    private float _bounciness;

    /// <summary>Offset of the shape's centre from the object's origin, in the object's local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    /// <summary>A trigger reports overlaps (begin and end) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>Surface friction of a static collider (a body's colliders use the body's). Pairs use the larger of two.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _friction = value;
            Changed();
        }
    }

    /// <summary>Bounciness of a static collider, 0 to 1 (a body's colliders use the body's).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 1f);
            _bounciness = value;
            Changed();
        }
    }

    /// <summary>The body this collider belongs to, or null while it is static (or not registered).</summary>
    public RigidBody? Body => Owner;

    /// <summary>The axis-aligned world box around the shape as its object stands now (turns and scales included).</summary>
    public Bounds WorldBounds()
    {
        WorldShape.Bounds(Transform.LocalToWorld, Kind, Dimensions, Center, out var min, out var max);
        return Bounds.FromMinMax(min, max);
    }

    // ---- state kept by the physics world ----

    /// <summary>Registration order within the world; orders contact delivery. 0 while unregistered.</summary>
    internal int Id { get; set; }

    internal PhysicsWorld? Physics { get; set; }

    // What only a collider in the solver carries, made when it first joins it: a trigger-only one (thousands of small
    // leaves) never does, and is that much smaller.
    private SolverState? _solver;

    private SolverState Solver => _solver ??= new SolverState();

    /// <summary>The body whose shape list holds this collider's shape, or null.</summary>
    internal RigidBody? Owner
    {
        get => _solver?.Owner;
        set
        {
            if (value is not null || _solver is not null)
            {
                Solver.Owner = value;
            }
        }
    }

    /// <summary>The body whose object hears this collider's contacts; kept after detaching so late ends still reach it.</summary>
    internal RigidBody? ReportTo
    {
        get => _solver?.ReportTo;
        set
        {
            if (value is not null || _solver is not null)
            {
                Solver.ReportTo = value;
            }
        }
    }

    internal ColliderShape? Shape
    {
        get => _solver?.Shape;
        set
        {
            if (value is not null || _solver is not null)
            {
                Solver.Shape = value;
            }
        }
    }

    /// <summary>The collider's own library body while it is static.</summary>
    internal Jitter2.Dynamics.RigidBody? OwnBody
    {
        get => _solver?.OwnBody;
        set
        {
            if (value is not null || _solver is not null)
            {
                Solver.OwnBody = value;
            }
        }
    }

    /// <summary>A property changed: the shape is rebuilt at once (user code never runs inside the solver).</summary>
    private protected void Changed() => Physics?.Rebuild(this);

    internal bool IsProbe { get; set; }

    /// <summary>Where a trigger-only collider sits in the overlap pass.</summary>
    internal int ProbeIndex { get; set; }

    internal bool Removed { get; set; }

    internal int SeenVersion
    {
        get => _solver?.SeenVersion ?? -1;
        set
        {
            if (value != -1 || _solver is not null)
            {
                Solver.SeenVersion = value;
            }
        }
    }

    internal string? LayerName { get; set; }

    internal int LayerIndex { get; set; }

    internal Matrix4x4 RelativePose
    {
        get => _solver?.RelativePose ?? default;
        set
        {
            if (value != default || _solver is not null)
            {
                Solver.RelativePose = value;
            }
        }
    }

    internal abstract ShapeKind Kind { get; }

    /// <summary>Box: half extents. Sphere: (radius, 0, 0). Capsule: (radius, half the straight part, 0).</summary>
    internal abstract Vector3 Dimensions { get; }

    internal RigidBodyShape MakeBaseShape()
    {
        var d = Dimensions;
        return Kind switch
        {
            ShapeKind.Box => new BoxShape(MathF.Max(2 * d.X, MinSize), MathF.Max(2 * d.Y, MinSize), MathF.Max(2 * d.Z, MinSize)),
            ShapeKind.Sphere => new SphereShape(MathF.Max(d.X, MinSize)),
            _ => new CapsuleShape(MathF.Max(d.X, MinSize), MathF.Max(2 * d.Y, 0f)),
        };
    }

    // The library refuses empty shapes; a shape shrunk to nothing keeps a speck.
    internal const float MinSize = 1e-4f;

    protected internal override void OnCreated() => PhysicsWorld.Of(World).Register(this);

    protected internal override void OnDestroyed() => Physics?.Unregister(this);

    private sealed class SolverState
    {
        public RigidBody? Owner;
        public RigidBody? ReportTo;
        public ColliderShape? Shape;
        public Jitter2.Dynamics.RigidBody? OwnBody;
        public int SeenVersion = -1;
        public Matrix4x4 RelativePose;
    }
}
