using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

/// <summary>Moves its object forward by a fixed distance every step by setting the transform.</summary>
internal sealed class Pusher : Component
{
    public float PerStep { get; set; } = 0.05f;

    protected override void OnStep() => Transform.Position += new Vector3(0, 0, PerStep);
}
