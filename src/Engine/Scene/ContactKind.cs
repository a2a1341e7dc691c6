namespace SnakeFlip.Engine;

/// <summary>What a contact is; a physics system delivers the contacts of one step in this order.</summary>
public enum ContactKind
{
    TriggerEnd = 0,
    TriggerBegin = 1,
    CollisionBegin = 2,
}
