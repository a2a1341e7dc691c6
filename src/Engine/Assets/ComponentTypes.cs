using System.Reflection;

namespace SnakeFlip.Engine;

/// <summary>Component types by their class name, as templates name them. Assemblies register their types once.</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = [];
    private static readonly HashSet<Assembly> Registered = [];
    private static readonly Lock Gate = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Registers every concrete component type of the assembly with a parameterless constructor.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Registered.Add(assembly))
            {
                return;
            }
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
                {
                    continue;
                }
                if (ByName.TryGetValue(t.Name, out var other) && other != t)
                {
                    throw new InvalidOperationException($"Two component types are named {t.Name}: {other.FullName} and {t.FullName}.");
                }
                ByName[t.Name] = t;
            }
        }
    }

    public static bool TryFind(string name, out Type type)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out type!))
            {
                return true;
            }
        }
        // Late fallback: assemblies that reference the engine and are loaded by now.
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.GetReferencedAssemblies().Any(static n => n.Name == typeof(Component).Assembly.GetName().Name))
            {
                Register(a);
            }
        }
        lock (Gate)
        {
            return ByName.TryGetValue(name, out type!);
        }
    }
}
