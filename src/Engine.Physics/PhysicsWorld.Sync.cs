using System.Numerics;
using Jitter2.Dynamics;

namespace SnakeFlip.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Unregister only marks an entry and raises a flag, so the lists shrink here, before this
    /// step's loops enumerate them.
    /// </summary>
    private void Compact()
    {
        if (_compactBodies)
        {
            _bodies.RemoveAll(static b => b.Removed);
            _compactBodies = false;
        }
        if (_compactColliders)
        {
            _colliders.RemoveAll(static c => c.Removed);
            _driven.RemoveAll(static c => c.Removed);
            _compactColliders = false;
        }
        _overlap.Compact();
    }

    /// <summary>After a change of the matrix: colliders change sides, and the solver refilters its pairs.</summary>
    private void SyncLayers()
    {
        if (Layers.Version == _layersVersion)
        {
            return;
        }
        _layersVersion = Layers.Version;
        foreach (var c in _colliders)
        {
            // A null name fails the reference check in SyncCollider, so each collider looks up its
            // layer index again later in this same step.
            c.LayerName = null;
        }
        _overlap.ForgetLayers();
        _overlap.TriggersChanged();
        _solver.DynamicTree.Filter = BroadFilter;
    }

    private void SyncBodies()
    {
        foreach (var b in _bodies)
        {
            if (b.Removed)
            {
                continue;
            }
            var h = b.Handle!;
            var active = b.SceneObject.ActiveInHierarchy;
            // Parked is the opposite of active, so equal values mean the activity has just
            // flipped: active true with Parked true is a body waking up.
            if (active == b.Parked)
            {
                // An inactive body holds still until its object is active again.
                b.Parked = !active;
                // Must follow the change of Parked, which decides whether the body becomes static
                // here.
                ApplySettings(b);
                if (active)
                {
                    // Moves made while parked are taken as a jump, and recording the version keeps
                    // the check below from turning them into a drive.
                    h.Position = b.Transform.Position.ToJ();
                    h.Orientation = b.Transform.Rotation.ToJ();
                    b.SeenVersion = b.Transform.Version;
                }
            }
            if (b.Parked)
            {
                continue;
            }
            if (b.Transform.Version != b.SeenVersion)
            {
                var p = b.Transform.Position;
                var q = b.Transform.Rotation;
                // Only distance is limited, not turning. A dynamic body, or a kinematic one moved
                // more than 2 units, jumps and keeps its velocity.
                if (h.MotionType == MotionType.Kinematic && Vector3.Distance(p, h.Position.ToV()) <= MaxDrivenMove)
                {
                    DriveTo(h, p, q);
                    // Makes WriteBack skip the body in this step, and lets the next step notice
                    // that the move has ended.
                    b.DrivenStep = _step;
                }
                else
                {
                    h.Position = p.ToJ();
                    h.Orientation = q.ToJ();
                }
                b.SeenVersion = b.Transform.Version;
            }
            else if (b.DrivenStep == _step - 1 && h.MotionType == MotionType.Kinematic)
            {
                // The code stopped moving it: so does the body.
                h.Velocity = default;
                h.AngularVelocity = default;
                // SetVelocity and SetAngularVelocity also store -1, so a velocity assigned by code
                // after a drive is not cleared here. The value cannot match, since _step is at
                // least 1 during a step.
                b.DrivenStep = -1;
            }
        }
    }

    private void SyncColliders()
    {
        foreach (var c in _driven)
        {
            // A collider that left the solver and came back since it was driven has a fresh static body.
            if (c.OwnBody is { MotionType: not MotionType.Static } own)
            {
                own.Velocity = default;
                own.AngularVelocity = default;
            }
        }
        _driven.Clear();
        var moveToProbes = false;
        foreach (var c in _colliders)
        {
            if (c.Removed)
            {
                continue;
            }
            try
            {
                moveToProbes |= SyncCollider(c);
            }
            catch (Exception e)
            {
                // A shape the solver refuses (an object placed or scaled to a non-finite value) stays as it was.
                _world.Faults.Report(c, nameof(Step), e);
            }
        }
        if (moveToProbes)
        {
            MoveToProbes();
        }
    }

    /// <summary>Brings one collider up to date; true when it moved onto a trigger-only layer.</summary>
    private bool SyncCollider(Collider c)
    {
        if (!ReferenceEquals(c.SceneObject.Layer, c.LayerName))
        {
            var old = c.LayerIndex;
            RefreshLayer(c);
            if (Layers.IsTriggerOnly(c.LayerIndex))
            {
                // The shape is still attached at this point; MoveToProbes detaches it.
                return true;
            }
            if (c.Shape is not null && old != c.LayerIndex)
            {
                // Re-entering the tree refilters its pairs under the new layer.
                Detach(c);
            }
        }
        var running = c.IsRunning;
        if (c.Shape is not null && !running)
        {
            Detach(c);
        }
        // Also reached after the layer change above detached the shape, so a running collider
        // re-enters the solver within the same call.
        if (c.Shape is null)
        {
            if (running)
            {
                Attach(c);
            }
            return false;
        }
        if (c.Transform.Version != c.SeenVersion)
        {
            FollowTransform(c);
        }
        return false;
    }

    private void MoveToProbes()
    {
        foreach (var c in _colliders)
        {
            if (!c.Removed && Layers.IsTriggerOnly(c.LayerIndex))
            {
                if (c.Shape is not null)
                {
                    Detach(c);
                }
                c.IsProbe = true;
                _overlap.AddProbe(c);
            }
        }
        // These colliders stay registered, so the live count does not change.
        _colliders.RemoveAll(static c => c.IsProbe);
    }

    /// <summary>A trigger-only collider whose layer became an ordinary one joins the solver.</summary>
    internal void MoveFromProbes(Collider c)
    {
        // Neither takes the collider out of the probe pass nor refreshes its layer index; both are
        // left to the caller. It must not run while _colliders is being enumerated.
        c.IsProbe = false;
        _colliders.Add(c);
        if (c.IsRunning)
        {
            Attach(c);
        }
    }

    /// <summary>The collider's object moved, turned or scaled since the last step.</summary>
    private void FollowTransform(Collider c)
    {
        // Recorded before the work, so a placement that throws is not retried until the transform
        // changes again.
        c.SeenVersion = c.Transform.Version;
        var frame = c.Owner?.Transform ?? c.Transform;
        var rel = RelativePose(c, frame);
        // A collider carried along by its body keeps its relative pose apart from rounding, so it
        // needs no new placement.
        if (!NearlyEqual(rel, c.RelativePose))
        {
            var (t, l) = ShapePlacement(c, rel);
            var shape = c.Shape!;
            shape.Translation = t;
            shape.Transformation = l;
            c.RelativePose = rel;
            if (c.Owner is { } owner)
            {
                UpdateMass(owner);
                // The value stays the same; the assignment is there to run the solver's position
                // setter after the shape was placed anew.
                owner.Handle!.Position = owner.Handle.Position;
            }
            else
            {
                c.OwnBody!.Position = c.OwnBody.Position;
            }
        }
        // Only a free collider has its own body; an owned one travels with its owner, which
        // SyncBodies handles.
        if (c.OwnBody is { } h)
        {
            var p = frame.Position;
            var q = frame.Rotation;
            var hp = h.Position.ToV();
            var hq = h.Orientation.ToQ();
            if (p == hp && q == hq)
            {
                return;
            }
            if (Vector3.Distance(p, hp) > MaxDrivenMove)
            {
                h.Position = p.ToJ();
                h.Orientation = q.ToJ();
                return;
            }
            // Moved by code: carried along as a kinematic body, so what it meets is pushed rather than sunk into.
            if (h.MotionType == MotionType.Static)
            {
                // It stays kinematic until Detach removes the body; between moves its zero
                // velocity holds it still.
                h.MotionType = MotionType.Kinematic;
            }
            DriveTo(h, p, q);
            _driven.Add(c);
        }
    }

    /// <summary>
    /// Sets the velocities that reach the target in one step: 0.1 units at a step of 0.02 seconds
    /// gives 5 units per second.
    /// </summary>
    private void DriveTo(Jitter2.Dynamics.RigidBody h, Vector3 p, Quaternion q)
    {
        h.Velocity = ((p - h.Position.ToV()) / _dt).ToJ();
        var dq = q * Quaternion.Conjugate(h.Orientation.ToQ());
        if (dq.W < 0)
        {
            // Both signs describe the same rotation; a positive W takes the short way, so a turn
            // of 350 degrees becomes 10 degrees the other way.
            dq = -dq;
        }
        // Rounding can push W just past 1, which would make the root and the arccosine NaN.
        var w = Math.Clamp(dq.W, -1f, 1f);
        var s = MathF.Sqrt(1 - (w * w));
        // s is the sine of half the angle, so dividing by it gives a unit axis. A quarter turn has
        // w and s near 0.707, hence 1.571 radians, or about 78.5 per second at a step of 0.02.
        // Near zero the axis is undefined, so there is no spin.
        h.AngularVelocity = s < 1e-6f
            ? default
            : (new Vector3(dq.X, dq.Y, dq.Z) / s * (2 * MathF.Acos(w) / _dt)).ToJ();
    }

    /// <summary>
    /// Skips the fourth column, which is constant in these affine poses. A NaN entry compares as
    /// unequal, so the placement is redone.
    /// </summary>
    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float eps = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps
            && MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }

    /// <summary>Solver poses back to the transforms of the bodies it moved.</summary>
    private void WriteBack()
    {
        var smoothing = MotionSmoothing.Of(_world);
        var step = _world.Time.StepCount;
        foreach (var b in _bodies)
        {
            if (b.Removed || b.Parked)
            {
                continue;
            }
            var h = b.Handle!;
            if (h.MotionType == MotionType.Static || !h.IsActive)
            {
                continue;
            }
            if (h.MotionType == MotionType.Kinematic && b.DrivenStep == _step)
            {
                // Already where the code put it.
                continue;
            }
            // Read before the write below: it is the pose to fall back on and the starting point
            // for smoothing.
            var fromPosition = b.Transform.Position;
            var fromRotation = b.Transform.Rotation;
            var position = h.Position.ToV();
            var rotation = h.Orientation.ToQ();
            if (!IsFinite(position) || !IsFinite(new Vector3(rotation.X, rotation.Y, rotation.Z)) || !float.IsFinite(rotation.W))
            {
                // A non-finite velocity (or a force) sent it nowhere: it stops where it was, rather than spreading the
                // value through its transform into every shape, camera and sum that reads it.
                h.Position = fromPosition.ToJ();
                h.Orientation = fromRotation.ToJ();
                h.Velocity = default;
                h.AngularVelocity = default;
                _world.Faults.Report(b, nameof(Step), new ArithmeticException($"the solver moved the body to {position}; it stays at {fromPosition}"));
                continue;
            }
            b.Transform.Position = position;
            b.Transform.Rotation = rotation;
            // Read after both writes, or the next SyncBodies would take the solver's own result
            // for a move by code.
            b.SeenVersion = b.Transform.Version;
            // For drawing between steps only; nothing here feeds back into the simulation.
            smoothing.Record(b.Transform, fromPosition, fromRotation, step);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
