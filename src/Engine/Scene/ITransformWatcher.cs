namespace SnakeFlip.Engine;

/// <summary>
/// Keeps something worked out from transforms' world poses up to date as they change, instead of asking every
/// transform each frame whether it changed (<see cref="Transform.Watcher"/>).
/// </summary>
internal interface ITransformWatcher
{
    /// <summary>
    /// <paramref name="transform"/> or an ancestor changed. <paramref name="moved"/>: only the transform's own local
    /// position did, so its world rotation and scale are as they were.
    /// </summary>
    void Changed(Transform transform, bool moved);
}
