/*
 * Finds by reflection which hooks a component type overrides and caches the answer per type as
 * combined flags. Of tests the hooks by name through Overrides, so a type overriding OnFrame and
 * OnTriggerEnd yields 2 | 8 = 10.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SnakeFlip.Engine;

[Flags]
internal enum Hooks
{
    None = 0,
    Step = 1,
    Frame = 2,
    AfterFrame = 4,
    /// <summary>Overrides its first run or a contact hook (contacts reach only components whose first run is done).</summary>
    FirstRunOrContact = 8,
}

/// <summary>Which per-step/per-frame hooks a component type overrides, found once per type.</summary>
internal static class HookMask
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks Of(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var h = Hooks.None;
        if (Overrides(type, nameof(Component.OnStep)))
        {
            h |= Hooks.Step;
        }
        if (Overrides(type, nameof(Component.OnFrame)))
        {
            h |= Hooks.Frame;
        }
        if (Overrides(type, nameof(Component.OnAfterFrame)))
        {
            h |= Hooks.AfterFrame;
        }
        if (Overrides(type, nameof(Component.OnFirstRun)) || Overrides(type, nameof(Component.OnTriggerBegin), typeof(SceneObject))
            || Overrides(type, nameof(Component.OnTriggerEnd), typeof(SceneObject)) || Overrides(type, nameof(Component.OnCollisionBegin), typeof(SceneObject)))
        {
            h |= Hooks.FirstRunOrContact;
        }
        return h;
    });

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        // The lookup matches the exact parameter list, so contact hooks must pass
        // typeof(SceneObject) to be found.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        // The base definition check rejects a same-named method that hides the hook with "new";
        // the last check rejects the inherited empty body. An override in an intermediate base
        // class still counts.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
