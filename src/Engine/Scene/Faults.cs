using System.Reflection;

namespace SnakeFlip.Engine;

/// <summary>
/// Where a failing callback goes instead of out of <see cref="World.Tick(double)"/>: a component hook, a routine step,
/// a contact hook, a tween's setter or completion action, a click listener. The failure is logged (the object, the
/// component and the hook, with the exception's message; its stack trace goes to the log's details), only that call, routine, tween or
/// listener stops, and the frame goes on with the rest.
/// </summary>
/// <remarks>
/// A hook that fails every frame is logged the first time only: the same object, component and hook are not logged
/// again, but every failure is counted. The stack trace goes to the log file, never onto the screen or the terminal.
/// </remarks>
public sealed class Faults
{
    private readonly Log _log;
    private readonly HashSet<(SceneObject?, string, string)> _logged = [];

    internal Faults(Log log) => _log = log;

    /// <summary>Failures contained so far, logged or not.</summary>
    public int Count { get; private set; }

    /// <summary>The first failure in one line (where and what, no stack trace), or null: what a start-up check reports.</summary>
    public string? First { get; private set; }

    /// <summary>The template file of the object of the first failure, or null.</summary>
    public string? FirstFile { get; private set; }

    /// <summary>The exception of the first failure, or null.</summary>
    public Exception? FirstError { get; private set; }

    /// <summary>Reports a failure of <paramref name="hook"/> of component <paramref name="component"/>.</summary>
    public void Report(Component component, string hook, Exception error) =>
        Report(component.SceneObject, component.GetType().Name, hook, error);

    /// <summary>Reports a failure of <paramref name="hook"/> of <paramref name="component"/> (a type name) on <paramref name="obj"/>.</summary>
    public void Report(SceneObject? obj, string component, string hook, Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Count++;
        if (!_logged.Add((obj, component, hook)))
        {
            return;
        }
        var where = obj is null ? "" : $"'{PathOf(obj)}' ";
        if (First is null)
        {
            First = $"{where}{component}.{hook} failed: {error.GetType().Name}: {error.Message.ReplaceLineEndings(" ")}";
            FirstFile = obj?.AuthoredIn();
            FirstError = error;
        }
        _log.Error($"{where}{component}.{hook} failed: {error.GetType().Name}: {error.Message.ReplaceLineEndings(" ")}");
        _log.Details(error.ToString());
    }

    /// <summary>A readable name for a callback: its method, without the decorations the compiler adds to lambdas and iterators.</summary>
    public static string NameOf(Delegate callback)
    {
        // Lambdas live in nested classes the compiler names "<>c…": name the class they were written in.
        var type = callback.Method.DeclaringType;
        while (type is { DeclaringType: not null } && type.Name.StartsWith('<'))
        {
            type = type.DeclaringType;
        }
        return $"{type?.Name}.{Plain(callback.Method)}";
    }

    /// <summary>The name of the method that made an iterator (a routine), or its type's name.</summary>
    internal static string NameOfIterator(object steps)
    {
        var name = steps.GetType().Name;
        var open = name.IndexOf('<', StringComparison.Ordinal);
        var close = name.IndexOf('>', StringComparison.Ordinal);
        return open >= 0 && close > open + 1 ? name[(open + 1)..close] : name;
    }

    private static string Plain(MethodInfo method)
    {
        var name = method.Name;
        var close = name.IndexOf('>', StringComparison.Ordinal);
        return name.StartsWith('<') && close > 1 ? name[1..close] : name;
    }

    private static string PathOf(SceneObject obj)
    {
        var path = obj.Name;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            path = t.SceneObject.Name + "/" + path;
        }
        return path;
    }
}
