using System.Linq.Expressions;
using System.Reflection;

namespace SnakeFlip.Engine;

/// <summary>How to make one component of a template: its type and its authored members, each with a value maker.</summary>
/// <remarks>
/// The first instance is made through reflection; from the second on, the constructor and the member setters are
/// compiled delegates, so a template made thousands of times (a small leaf object) pays no reflection per member, and
/// one made once (a large tree) pays no compilation.
/// </remarks>
internal sealed class ComponentRecipe(Type type, ConstructorInfo ctor)
{
    private Func<Component>? _make;
    private bool _builtOnce;

    public Type Type { get; } = type;

    public List<MemberBinding> Members { get; } = [];

    /// <summary>Some member refers to an object of the tree, so it is set once the whole tree exists.</summary>
    public bool NeedsTree { get; private set; }

    public void Add(MemberBinding member)
    {
        Members.Add(member);
        NeedsTree |= member.NeedsTree;
    }

    public void Build(BuildContext ctx, SceneObject owner)
    {
        var fast = !ctx.World.BuildsByReflection && (_make is not null || Compile());
        var c = fast ? _make!() : (Component)ctor.Invoke(null);
        owner.Attach(c);
        // Indexed, and the deferred setters made apart: a copy of a template with no references allocates nothing here.
        var members = Members;
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            var set = fast ? m.FastSetter! : m.Setter;
            if (m.NeedsTree)
            {
                Defer(ctx, owner, c, m, set);
            }
            else
            {
                Set(m, set, c, m.Value(ctx, owner));
            }
        }
    }

    private static void Defer(BuildContext ctx, SceneObject owner, Component c, MemberBinding m, Action<object, object?> set) =>
        ctx.Pending.Add(() => Set(m, set, c, m.Value(ctx, owner)));

    // A member that refuses its value (a negative size) is the template's fault: said against its file and JSON path.
    private static void Set(MemberBinding m, Action<object, object?> set, Component c, object? value)
    {
        try
        {
            set(c, value);
        }
        catch (Exception e) when (e is TargetInvocationException { InnerException: ArgumentException or InvalidOperationException } or ArgumentException or InvalidOperationException)
        {
            var inner = e is TargetInvocationException { InnerException: { } i } ? i : e;
            throw new AssetException(m.File, m.JsonPath, Plain(m.Name, inner.Message), e);
        }
    }

    // An argument exception's message trails its parameter's name and the value it was given, and the runtime's own
    // checks call the value "value": said with the member's name instead ("Radius -1 must be a non-negative value.").
    private static string Plain(string member, string message)
    {
        var line = message.Split('\n')[0];
        var parameter = line.IndexOf(" (Parameter '", StringComparison.Ordinal);
        line = (parameter >= 0 ? line[..parameter] : line).Trim();
        const string lead = "value ('";
        var end = line.IndexOf("') ", StringComparison.Ordinal);
        return line.StartsWith(lead, StringComparison.Ordinal) && end > lead.Length
            ? $"{member} {line[lead.Length..end]} {line[(end + 3)..]}"
            : line;
    }

    // Compiles on the second build: false (reflection this time) on the first.
    private bool Compile()
    {
        if (!_builtOnce)
        {
            _builtOnce = true;
            return false;
        }
        foreach (var m in Members)
        {
            m.FastSetter = CompileSetter(m.Member);
        }
        _make = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
        return true;
    }

    private static Action<object, object?> CompileSetter(MemberInfo member)
    {
        var o = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(object), "v");
        var target = Expression.Convert(o, member.DeclaringType!);
        Expression body = member switch
        {
            FieldInfo f => Expression.Assign(Expression.Field(target, f), Expression.Convert(v, f.FieldType)),
            PropertyInfo p => Expression.Call(target, p.SetMethod!, Expression.Convert(v, p.PropertyType)),
            _ => throw new ArgumentException($"cannot set {member}", nameof(member)),
        };
        return Expression.Lambda<Action<object, object?>>(body, o, v).Compile();
    }
}

/// <summary>One authored member: how to set it (through reflection, and compiled once the template is reused) and how to make its value for one instance.</summary>
internal sealed record MemberBinding(string Name, MemberInfo Member, Action<object, object?> Setter, ValueMaker Value, bool NeedsTree)
{
    public Action<object, object?>? FastSetter { get; set; }

    /// <summary>The template file and the JSON path the member's value was read at.</summary>
    public string File { get; init; } = "";

    public string JsonPath { get; init; } = "$";
}

/// <summary>Makes a member's value for one instance: a fresh list, a shared asset, an object found by path.</summary>
internal delegate object? ValueMaker(BuildContext ctx, SceneObject owner);
