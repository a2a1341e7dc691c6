namespace SnakeFlip.Engine.Physics;

/// <summary>One contact to deliver after a step. <see cref="A"/> has the lower id, which fixes the order.</summary>
internal readonly record struct ContactEvent(ContactKind Kind, Collider A, Collider B)
{
    public static readonly Comparison<ContactEvent> Order = static (x, y) =>
    {
        // As ints: comparing the enums themselves would box them.
        var c = ((int)x.Kind).CompareTo((int)y.Kind);
        if (c != 0)
        {
            return c;
        }
        c = x.A.Id.CompareTo(y.A.Id);
        return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
    };

    public static ContactEvent Of(ContactKind kind, Collider a, Collider b) =>
        a.Id < b.Id ? new(kind, a, b) : new(kind, b, a);
}
