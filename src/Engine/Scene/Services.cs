namespace SnakeFlip.Engine;

/// <summary>One instance per type per world: the tween runner, the physics world, the analytics sink.</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _byType = [];

    public T? Find<T>() where T : class => _byType.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered in this world.");

    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var o))
        {
            return (T)o;
        }
        var made = make();
        _byType[typeof(T)] = made;
        return made;
    }

    public void Set<T>(T service) where T : class => _byType[typeof(T)] = service;

    /// <summary>Tells every service that keeps per-object arrays that <paramref name="count"/> instances of <paramref name="template"/> are coming.</summary>
    internal void MakeRoom(Template template, int count)
    {
        foreach (var service in _byType.Values)
        {
            if (service is IRoomForObjects room)
            {
                room.MakeRoom(template, count);
            }
        }
    }
}
