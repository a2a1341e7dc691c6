namespace SnakeFlip.Engine;

/// <summary>
/// A service that keeps arrays with an entry per object of some kind (renderers, probes, tweens). Told ahead that a
/// burst will bring many more objects (<see cref="World.MakeRoom"/>), it makes its arrays that large once, instead of
/// doubling them again and again on the way: each doubling leaves the old array behind, and a burst of a hundred
/// thousand leaves about as much behind as it keeps.
/// </summary>
public interface IRoomForObjects
{
    /// <summary><paramref name="count"/> instances of <paramref name="template"/> are coming; room for what they hold is made now.</summary>
    void MakeRoom(Template template, int count);

    /// <summary>
    /// The length to make an array that holds <paramref name="current"/> entries and must hold <paramref name="needed"/>:
    /// an eighth to spare, and never less than double, so what else the burst brings along (and a gate doubling the
    /// snake) finds room as it would have, and the next few objects after it do not make the whole array again.
    /// </summary>
    static int SizeFor(int needed, int current) => Math.Max(needed + (needed / 8), current * 2);
}
