using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

/// <summary>Drives a body the way the snake's head is driven: forward speed set each step, its own gravity as a velocity change.</summary>
internal sealed class Runner : Component
{
    public float Speed { get; set; } = 12.5f;

    public float Gravity { get; set; } = 1.2f;

    /// <summary>+1 pulls up, −1 down.</summary>
    public int Direction { get; set; } = -1;

    public RigidBody Body => SceneObject.GetComponent<RigidBody>()!;

    public void Flip()
    {
        Direction = -Direction;
        var v = Body.Velocity;
        Body.Velocity = new Vector3(v.X, 0, v.Z);
    }

    protected override void OnStep()
    {
        var b = Body;
        var v = b.Velocity;
        b.Velocity = new Vector3(v.X, v.Y, Speed);
        b.AddVelocityChange(new Vector3(0, Gravity * Direction, 0));
        v = b.Velocity;
        b.Velocity = new Vector3(v.X, Math.Clamp(v.Y, -25f, 25f), v.Z);
    }
}
