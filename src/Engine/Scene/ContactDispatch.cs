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

    // No delegate per call: contacts of thousands of nodes go through here every step.
    private static void Each(SceneObject to, SceneObject other, Kind kind)
    {
        if (to.IsDestroyed)
        {
            return;
        }
        var comps = to.Components;
        // A callback may add components; those joined too late for this contact.
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            // A destroyed or disabled component hears nothing, even mid-dispatch.
            if (!c.IsRunning || !c.HasRunFirst)
            {
                continue;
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
    }
}
