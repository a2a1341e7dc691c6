/*
 * Passes level starts and ends to a sink kept in the world's services, with an in-memory list as
 * the fallback.
 */
namespace SnakeFlip.Engine;

/// <summary>Hears of level starts and ends.</summary>
public interface IAnalytics
{
    void LevelStarted(string level);

    void LevelFinished(bool completed, float score, string level, IReadOnlyDictionary<string, object>? properties = null);
}

/// <summary>Keeps events in memory: the default, and what tests read.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    public List<string> Events { get; } = [];

    public void LevelStarted(string level) => Events.Add($"start {level}");

    /// <summary>
    /// Leaves the properties out of the text. Invariant formatting keeps a point in the score
    /// whatever the culture: "finish 9 completed=True score=1.5".
    /// </summary>
    public void LevelFinished(bool completed, float score, string level, IReadOnlyDictionary<string, object>? properties = null) =>
        Events.Add(FormattableString.Invariant($"finish {level} completed={completed} score={score}"));

    /// <summary>
    /// A sink already registered as IAnalytics wins; otherwise the first call adds the in-memory
    /// one.
    /// </summary>
    public static IAnalytics Of(World world) => world.Services.GetOrAdd<IAnalytics>(static () => new MemoryAnalytics());
}
