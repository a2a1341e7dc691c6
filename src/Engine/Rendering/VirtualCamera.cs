using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// A camera rig point: after each frame the main camera takes this object's pose. Its object may be moved by
/// other components (a follow script); with a <see cref="Follow"/> target it also keeps its offset to that target.
/// </summary>
/// <remarks>
/// Runs in the after-frame phase, so it sees everything the frame moved. Clearing <see cref="Follow"/> leaves the rig
/// where it is; the main camera still takes the rig's pose.
/// </remarks>
public sealed class VirtualCamera : Component
{
    private bool _hasOffset;
    private Vector3 _offset;
    private Transform? _follow;
    private Transform? _lookAt;

    /// <summary>The target to keep the rig's offset to; null for none (the rig stays where it is put).</summary>
    public Transform? Follow
    {
        get => _follow is { SceneObject.IsDestroyed: false } ? _follow : null;
        set
        {
            _follow = value;
            _hasOffset = false;
        }
    }

    /// <summary>Fraction per second (times the frame's duration, capped at 1) by which the rig closes on its follow point; 0 snaps.</summary>
    public float FollowDamping { get; set; }

    /// <summary>Handed to the main camera's <see cref="Camera.DrawOffset"/> with the pose: where the rig is drawn from, relative to where it is.</summary>
    public Vector3 DrawOffset { get; set; }

    /// <summary>
    /// Where the main camera stands from the rig, in world units: the rig keeps following by its own rule while the view
    /// is framed from here (above and behind a follow point, say). Added to the pose the main camera takes.
    /// </summary>
    public Vector3 Offset { get; set; }

    /// <summary>
    /// The object the view aims at, or null to keep the rig's own turn. Aiming keeps the target framed while the rig
    /// moves by its own rule (aside, say), at the cost of the authored turn.
    /// </summary>
    public Transform? LookAt
    {
        get => _lookAt is { SceneObject.IsDestroyed: false } ? _lookAt : null;
        set => _lookAt = value;
    }

    /// <summary>Added to <see cref="LookAt"/>'s position to give the point aimed at (ahead of a runner, say), in world units.</summary>
    public Vector3 LookOffset { get; set; }

    /// <summary>
    /// Which of <see cref="LookAt"/>'s axes the aim takes, multiplied in: (1, 0, 1) aims at a fixed height
    /// (<see cref="LookOffset"/>'s y) so a target that jumps does not tip the view.
    /// </summary>
    public Vector3 LookAxes { get; set; } = Vector3.One;

    /// <summary>Whether this rig drives the main camera.</summary>
    public bool IsLive { get; set; } = true;

    protected internal override void OnAfterFrame()
    {
        if (Follow is { } target)
        {
            if (!_hasOffset)
            {
                // The offset is the one the rig had when the target was given.
                _offset = Transform.Position - target.Position;
                _hasOffset = true;
            }
            var goal = target.Position + _offset;
            var f = FollowDamping <= 0 ? 1f : Math.Clamp(World.Time.FrameDelta * FollowDamping, 0f, 1f);
            Transform.Position = Vector3.Lerp(Transform.Position, goal, f);
        }
        if (IsLive && Camera.Main(World) is { } main && main.SceneObject != SceneObject)
        {
            var from = Transform.Position + Offset;
            var turn = Transform.Rotation;
            if (LookAt is { } aim && (aim.Position * LookAxes) + LookOffset - from is var look && look.LengthSquared() > 1e-8f)
            {
                turn = Transform.LookRotation(look, Vector3.UnitY);
            }
            main.Transform.SetPositionAndRotation(from, turn);
            main.DrawOffset = DrawOffset;
        }
    }
}
