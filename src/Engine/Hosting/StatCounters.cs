namespace SnakeFlip.Engine;

/// <summary>
/// Named live counts for the host's overlay (objects, tweens, bodies): each is read only when the overlay is shown,
/// through the function registered for it, so an unread counter costs nothing.
/// </summary>
public sealed class StatCounters
{
    private readonly List<(string Name, Func<int> Read)> _counters = [];

    public static StatCounters Of(World world) => world.Services.GetOrAdd(static () => new StatCounters());

    /// <summary>The counters in registration order.</summary>
    public IReadOnlyList<(string Name, Func<int> Read)> All => _counters;

    /// <summary>Adds a counter, or replaces the one of the same name.</summary>
    public void Register(string name, Func<int> read)
    {
        for (var i = 0; i < _counters.Count; i++)
        {
            if (_counters[i].Name == name)
            {
                _counters[i] = (name, read);
                return;
            }
        }
        _counters.Add((name, read));
    }
}
