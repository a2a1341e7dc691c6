namespace SnakeFlip.Engine.Physics;

/// <summary>What a delivered contact is; also the order of delivery within one step.</summary>
internal enum ContactKind
{
    TriggerEnd = 0,
    TriggerBegin = 1,
    CollisionBegin = 2,
}
