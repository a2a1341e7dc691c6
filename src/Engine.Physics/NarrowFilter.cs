using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SnakeFlip.Engine.Physics;

/// <summary>Hands every contact the solver finds to the physics world, which records the pair and says whether it pushes.</summary>
internal sealed class NarrowFilter(PhysicsWorld physics) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        physics.OnNarrowPhase(shapeA, shapeB, penetration);
}
