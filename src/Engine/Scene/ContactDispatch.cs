namespace SnakeFlip.Engine;

/// <summary>How a physics system delivers contacts: to every running component of an object, in component order.</summary>
public static class ContactDispatch
{
    public static void TriggerBegin(SceneObject to, SceneObject other) => Deliver(to, other, ContactKind.TriggerBegin);

    public static void TriggerEnd(SceneObject to, SceneObject other) => Deliver(to, other, ContactKind.TriggerEnd);

    public static void CollisionBegin(SceneObject to, SceneObject other) => Deliver(to, other, ContactKind.CollisionBegin);

    /// <summary>Tells every running component of <paramref name="to"/> of a contact of <paramref name="kind"/> with <paramref name="other"/>.</summary>
    /// <remarks>No delegate per call: contacts of thousands of small bodies go through here every step.</remarks>
    public static void Deliver(SceneObject to, SceneObject other, ContactKind kind)
    {
        if (to.IsDestroyed)
        {
            return;
        }
        var comps = to.Components;
        // A callback may add components; those joined too late for this contact.
        var n = comps.Count;
        var i = 0;
        // A failing hook ends the handling of this contact by that component only; the others still hear it.
        while (i < n && i < comps.Count)
        {
            try
            {
                for (; i < n && i < comps.Count; i++)
                {
                    Call(comps[i], other, kind);
                }
            }
            catch (Exception e)
            {
                to.World.Faults.Report(comps[i], HookName(kind), e);
                i++;
            }
        }
    }

    private static void Call(Component c, SceneObject other, ContactKind kind)
    {
        // A destroyed or disabled component hears nothing, even mid-dispatch.
        if (!c.IsRunning || !c.HasRunFirst)
        {
            return;
        }
        switch (kind)
        {
            case ContactKind.TriggerBegin:
                c.OnTriggerBegin(other);
                break;
            case ContactKind.TriggerEnd:
                c.OnTriggerEnd(other);
                break;
            default:
                c.OnCollisionBegin(other);
                break;
        }
    }

    private static string HookName(ContactKind kind) => kind switch
    {
        ContactKind.TriggerBegin => nameof(Component.OnTriggerBegin),
        ContactKind.TriggerEnd => nameof(Component.OnTriggerEnd),
        _ => nameof(Component.OnCollisionBegin),
    };
}
