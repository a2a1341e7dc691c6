using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SnakeFlip.Engine.Physics;

/// <summary>A collider's shape placed in its body's frame, remembering which collider it is (filters need that).</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix linear)
    : TransformedShape(shape, translation, linear)
{
    public Collider Owner { get; } = owner;
}
