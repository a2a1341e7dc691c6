using System.Numerics;
using Jitter2.Dynamics;

namespace SnakeFlip.Engine.Physics;

/// <summary>
/// Makes its object move under physics: dynamic (pushed by gravity, impulses and contacts) or kinematic
/// (moved only by its own velocity or by code setting the transform). Colliders on the object and on its
/// descendants make up its shape.
/// </summary>
/// <remarks>
/// Velocity changes act at once, so a step hook may add one and then clamp the result. After each physics
/// step the body's pose is written to the transform; a transform set by code moves the body at the next step
/// (a dynamic body jumps there, a kinematic one travels there at the velocity that takes, pushing what it meets).
/// </remarks>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private float _friction = 0.5f;
    private float _bounciness;
    private AxisLocks _locks;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms; positive. Default 1.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
            Physics?.OnBodyChanged(this);
        }
    }

    /// <summary>A kinematic body ignores forces and contacts and moves only as its velocity or its transform says.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            Physics?.OnBodyChanged(this);
        }
    }

    /// <summary>Whether the world's gravity pulls this body. Default true.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Physics?.OnBodyChanged(this);
        }
    }

    /// <summary>Share of the linear velocity lost per second (0 keeps it all). Default 0.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _linearDamping = value;
            Physics?.OnBodyChanged(this);
        }
    }

    /// <summary>Share of the angular velocity lost per second. Default 0.05.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _angularDamping = value;
            Physics?.OnBodyChanged(this);
        }
    }

    /// <summary>Friction of the body's surfaces; a touching pair uses the larger of its two, so sliding freely needs 0 on both. Default 0.5.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _friction = value;
            Physics?.OnBodyChanged(this);
        }
    }

    /// <summary>Bounciness, 0 (none, the default) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 1f);
            _bounciness = value;
            Physics?.OnBodyChanged(this);
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn.</summary>
    public AxisLocks Locks
    {
        get => _locks;
        set
        {
            _locks = value & AxisLocks.All;
            Physics?.OnBodyChanged(this);
        }
    }

    /// <summary>Sweeps fast motion so thin walls are not skipped; costs more per step. Default false.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            Physics?.OnBodyChanged(this);
        }
    }

    /// <summary>World velocity in units per second. Locked axes read 0.</summary>
    public Vector3 Velocity
    {
        get => Handle is { } b ? b.Velocity.ToV() : _velocity;
        set
        {
            _velocity = value;
            Physics?.SetVelocity(this, value);
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle is { } b ? b.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            Physics?.SetAngularVelocity(this, value);
        }
    }

    /// <summary>Changes the velocity at once by <paramref name="change"/>, whatever the mass. Does nothing to a kinematic body.</summary>
    public void AddVelocityChange(Vector3 change)
    {
        if (_isKinematic)
        {
            return;
        }
        Velocity += change;
    }

    /// <summary>An instantaneous push through the centre: the velocity changes by impulse / mass. Does nothing to a kinematic body.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic)
        {
            return;
        }
        if (Handle is { } b)
        {
            var j = impulse.ToJ();
            b.ApplyImpulse(j);
            return;
        }
        _velocity += impulse / _mass;
    }

    /// <summary>An instantaneous push at a world point, which also sets the body spinning.</summary>
    public void AddImpulseAt(Vector3 impulse, Vector3 worldPoint)
    {
        if (_isKinematic)
        {
            return;
        }
        if (Handle is { } b)
        {
            var j = impulse.ToJ();
            var p = worldPoint.ToJ();
            b.ApplyImpulse(j, p);
            return;
        }
        _velocity += impulse / _mass;
    }

    /// <summary>Frees every axis of position and rotation at once.</summary>
    public void ClearLocks() => Locks = AxisLocks.None;

    /// <summary>True while the body rests and the solver skips it; contacts it had stay open.</summary>
    public bool IsSleeping => Handle is { } b && !b.IsActive && b.MotionType != MotionType.Static;

    // ---- state kept by the physics world ----

    internal PhysicsWorld? Physics { get; set; }

    internal Jitter2.Dynamics.RigidBody? Handle { get; set; }

    internal bool Removed { get; set; }

    internal bool Parked { get; set; }

    internal int SeenVersion { get; set; } = -1;

    internal int DrivenStep { get; set; } = -1;

    internal Vector3 PendingVelocity => _velocity;

    internal Vector3 PendingAngularVelocity => _angularVelocity;

    protected internal override void OnCreated() => PhysicsWorld.Of(World).Register(this);

    protected internal override void OnDestroyed() => Physics?.Unregister(this);
}
