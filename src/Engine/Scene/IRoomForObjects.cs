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
}
