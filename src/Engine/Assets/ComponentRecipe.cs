namespace SnakeFlip.Engine;

/// <summary>How to make one component of a template: its type and its authored members, each with a value maker.</summary>
internal sealed class ComponentRecipe(Type type, Func<Component> make)
{
    public Type Type { get; } = type;

    public List<MemberBinding> Members { get; } = [];

    public void Build(BuildContext ctx, SceneObject owner)
    {
        var c = make();
        owner.Attach(c);
        foreach (var m in Members)
        {
            if (m.NeedsTree)
            {
                ctx.Pending.Add(() => m.Setter(c, m.Value(ctx, owner)));
            }
            else
            {
                m.Setter(c, m.Value(ctx, owner));
            }
        }
    }
}

/// <summary>One authored member: how to set it and how to make its value for one instance.</summary>
internal sealed record MemberBinding(string Name, Action<object, object?> Setter, ValueMaker Value, bool NeedsTree);

/// <summary>Makes a member's value for one instance: a fresh list, a shared asset, an object found by path.</summary>
internal delegate object? ValueMaker(BuildContext ctx, SceneObject owner);
