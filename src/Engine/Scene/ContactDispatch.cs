namespace SnakeFlip.Engine;

/// <summary>How a physics system delivers contacts: to every running component of an object, in component order.</summary>
public static class ContactDispatch
{
    private enum Kind
    {
        TriggerBegin,
        TriggerEnd,
        CollisionBegin,
    }

    public static void TriggerBegin(SceneObject to, SceneObject other) => Each(to, other, Kind.TriggerBegin);

    public static void TriggerEnd(SceneObject to, SceneObject other) => Each(to, other, Kind.TriggerEnd);

    public static void CollisionBegin(SceneObject to, SceneObject other) => Each(to, other, Kind.CollisionBegin);

    // No delegate per call: contacts of thousands of small bodies go through here every step.
    private static void Each(SceneObject to, SceneObject other, Kind kind)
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

    private static void Call(Component c, SceneObject other, Kind kind)
    {
        // A destroyed or disabled component hears nothing, even mid-dispatch.
        if (!c.IsRunning || !c.HasRunFirst)
        {
            return;
        }
        switch (kind)
        {
            case Kind.TriggerBegin:
                c.OnTriggerBegin(other);
                break;
            case Kind.TriggerEnd:
                c.OnTriggerEnd(other);
                break;
            default:
                c.OnCollisionBegin(other);
                break;
        }
    }

    private static string HookName(Kind kind) => kind switch
    {
        Kind.TriggerBegin => nameof(Component.OnTriggerBegin),
        Kind.TriggerEnd => nameof(Component.OnTriggerEnd),
        _ => nameof(Component.OnCollisionBegin),
    };
}
