namespace SnakeFlip.Engine;

/// <summary>How a physics system delivers contacts: to every running component of an object, in component order.</summary>
public static class ContactDispatch
{
    public static void TriggerBegin(SceneObject to, SceneObject other) => Each(to, c => c.OnTriggerBegin(other));

    public static void TriggerEnd(SceneObject to, SceneObject other) => Each(to, c => c.OnTriggerEnd(other));

    public static void CollisionBegin(SceneObject to, SceneObject other) => Each(to, c => c.OnCollisionBegin(other));

    private static void Each(SceneObject to, Action<Component> call)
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
            if (c.IsRunning && c.HasRunFirst)
            {
                call(c);
            }
        }
    }
}
